using System.Numerics;
using BackendAPI.Services_Abstraction;
using Helpers.Audio;
using Tidecall.Client.Art;
using Tidecall.Client.Tests.Core.Audio;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

/// <summary>
/// A headless host whose menu scene has a portrait canvas and a container that gives item holders what they ask
/// for, whose button clicks are heard, and whose lists create their holders through the instantiation service.
/// </summary>
internal sealed class ListFixture : IDisposable
{
    private readonly IDisposable _audio = AudioManager.UseIsolatedState();

    public ListFixture()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { AudioOutput = Sound, ScreenWidth = 1080, ScreenHeight = 1920 });
        Host.Runtime.Audio.RegisterSound(new SoundItem(SoundEffect.ButtonClick, "click.wav", AudioCategory.SoundEffects));
        AudioManager.Attach(Host.Runtime.Audio, Host.Runtime.Haptics);
        ArtContent.Register(Host.Runtime.Content);
        SceneObjectInjector.Install(Host.Runtime, () => [new Bindings()]);
        var scene = Host.Runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        scene.Add(new GameObject("SceneContext")).AddComponent<SceneContext>().Installers.Add(new MenuBindings(this));
        var canvas = UIObject.Create("Canvas");
        Canvas = canvas.AddComponent<Canvas>();
        scene.Add(canvas);
    }

    public HeadlessHost Host { get; }

    public RecordingAudioOutput Sound { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>What the injected holders were given.</summary>
    public HolderServices Services { get; } = new();

    /// <summary>Builds the layout under the canvas and starts it.</summary>
    public TComponent Add<TComponent>(ComponentLayout<TComponent> layout) where TComponent : Component, new()
    {
        var component = layout.Build(Host.Runtime.Content);
        component.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        Host.Step();
        return component;
    }

    public void Dispose()
    {
        Host.Dispose();
        _audio.Dispose();
    }

    private sealed class Bindings : Installer
    {
        public override void InstallBindings()
        {
            Container.BindInterfacesAndSelfTo<ContainerInstantiationService>().AsSingle();
            Container.Bind<ITimeSynchronizationService>().FromInstance(new ServerClock());
        }
    }

    private sealed class MenuBindings(ListFixture fixture) : Installer
    {
        public override void InstallBindings() => Container.Bind<HolderServices>().FromInstance(fixture.Services);
    }

    private sealed class ServerClock : ITimeSynchronizationService
    {
        public void InitializeTime(long serverTime)
        {
        }

        public long CurrentTimeStamp => 0;

        public DateTime CurrentDateTimeUtc => DateTime.UnixEpoch;

        public Action<long>? OnTimerTick { get; set; }
    }
}

/// <summary>A service of the menu scene's container that item holders are injected with.</summary>
internal sealed class HolderServices
{
    public int Injected { get; set; }
}

/// <summary>A row of the test lists: it records what it shows, whether it is selected, and its injection.</summary>
internal sealed class RowHolder : SelectableItemViewHolder<Row>
{
    public Row? Shown { get; private set; }

    public bool Selected { get; private set; }

    public bool Injected { get; private set; }

    /// <summary>The height the row takes when it is measured; none keeps its height.</summary>
    public float? MeasuredHeight { get; set; }

    public bool FitterEnabledWhileMeasured { get; private set; }

    public void Construct(HolderServices services)
    {
        services.Injected++;
        Injected = true;
    }

    public override void SetData(Row data) => Shown = data;

    public override void Select() => Selected = true;

    public override void Deselect() => Selected = false;

    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        FitterEnabledWhileMeasured = _sizeFitter!.Enabled;
        if (MeasuredHeight is { } height)
        {
            Root.SizeDelta = new Vector2(Root.SizeDelta.X, height);
        }
    }

    public void Click() => _itemButton!.Raise(ButtonBehaviourType.PointerClick);
}

internal sealed class RowHolderLayout : ComponentLayout<RowHolder>
{
    public override string Key => "TestRow";

    protected override Vector2? RootSize => new Vector2(900f, 100f);

    protected override void Build(LayoutBuilder ui, RowHolder holder)
    {
        holder._itemButton = ui.Image("Button", holder, "ui_card_panel").Fill().AddComponent<UIButton>();
        holder._sizeFitter = holder.AddComponent<ContentSizeFitter>();
        holder._sizeFitter.Enabled = false;
    }
}

/// <summary>A row that is no selectable holder.</summary>
internal sealed class PlainRowHolder : ListItemViewHolder<Row>
{
    public override void SetData(Row data)
    {
    }
}

internal sealed class PlainRowHolderLayout : ComponentLayout<PlainRowHolder>
{
    public override string Key => "PlainTestRow";

    protected override void Build(LayoutBuilder ui, PlainRowHolder holder)
    {
    }
}

/// <summary>A list of rows 100 high in a viewport 1000 high: ten rows are in sight at the top.</summary>
internal sealed class RowListLayout<TList>(bool plainRows = false) : ComponentLayout<TList> where TList : ListView<Row>, new()
{
    public override string Key => "TestRowList";

    protected override Vector2? RootSize => new Vector2(900f, 1000f);

    protected override void Build(LayoutBuilder ui, TList list)
    {
        ListLayouts.Scrolling(list, 100f, 0f);
        list._viewHolderTemplate = plainRows ? new PlainRowHolderLayout().Template(ui.Content) : new RowHolderLayout().Template(ui.Content);
        if (list is SelectionListView<Row> selection)
        {
            var confirm = ui.Image("Confirm", list, "ui_button").Pin(Alignment.LowerCenter, new Vector2(400f, 100f));
            selection._confirmSelectionButton = confirm.AddComponent<UIButton>();
        }
    }
}

internal static class ListTesting
{
    /// <summary>The ids the rows in sight show, top to bottom.</summary>
    public static List<string> Shown<TData>(this ListView<TData> list) =>
        Enumerable.Range(0, list.VisibleHolderCount).Select(k => ((RowHolder)(object)list.GetVisibleHolder(k)).Shown!.Id).ToList();

    public static RowHolder Holder<TData>(this ListView<TData> list, int itemIndex) => (RowHolder)(object)list.GetHolderIfVisible(itemIndex)!;

    public static List<Row> Rows(int count, string prefix = "r") => Enumerable.Range(0, count).Select(i => new Row(prefix + i, 0, i)).ToList();
}

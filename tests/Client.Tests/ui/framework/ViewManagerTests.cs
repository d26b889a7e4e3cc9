using Kavel.Localization.Runtime;
using Tidecall.Client.Tests.Backend;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

public sealed class ViewManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode)
        {
        }
    }

    private sealed class ModalLayer : Behaviour, IModalPopupsView
    {
        public List<string> Questions { get; } = [];

        public Task<bool> DirectConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
            string? confirmButtonLocalizationKey, string? declineButtonLocalizationKey, ConfirmPopupStyle style)
        {
            Questions.Add($"{headerLocalizationKey} {bodyLocalizationKey} {confirmButtonLocalizationKey} {declineButtonLocalizationKey ?? "-"} {style}");
            return Task.FromResult(style == ConfirmPopupStyle.Default);
        }
    }

    [Fact]
    public async Task The_confirmation_goes_to_the_modal_layer_of_the_loaded_scenes_once_there_is_one()
    {
        var router = new ViewManager(new RecordingLogger(), new Keys(), _host.Runtime);

        await Assert.ThrowsAsync<InvalidOperationException>(() => router.ConfirmWithPopupAsync("Update_Required", "Update_Required_Description"));
        var layer = _host.Runtime.Scenes.CreateScene("Popups").CreateObject("ModalPopups").AddComponent<ModalLayer>();
        var confirmed = await router.ConfirmWithPopupAsync("Update_Required", "Update_Required_Description", "Go_To_Store");
        var declined = await router.ConfirmWithPopupAsync("Delete", "Delete_Description", "Yes", "No", ConfirmPopupStyle.Dangerous);

        Assert.True(confirmed);
        Assert.False(declined);
        Assert.Equal(["Update_Required Update_Required_Description Go_To_Store - Default", "Delete Delete_Description Yes No Dangerous"], layer.Questions);
    }

    private interface IOtherScreen : IView
    {
    }

    /// <summary>A screen that only answers the router's refresh.</summary>
    private abstract class RefreshedScreen : IView
    {
        public abstract bool IsVisible();

        public abstract void UpdateView();

        public ObjectContext? LocalContext => null;

        public void Show() => throw new NotSupportedException();

        public void Hide() => throw new NotSupportedException();

        public void InstantShow() => throw new NotSupportedException();

        public void InstantHide() => throw new NotSupportedException();

        public Task ShowAsync() => throw new NotSupportedException();

        public Task HideAsync() => throw new NotSupportedException();

        public void AddViewComponent(IViewComponent viewComponent) => throw new NotSupportedException();

        public void RemoveViewComponent(IViewComponent viewComponent) => throw new NotSupportedException();
    }

    private sealed class Screen(string name, bool visible, List<string> refreshed) : RefreshedScreen, IOtherScreen
    {
        public bool Visible { get; set; } = visible;

        public override bool IsVisible() => Visible;

        public override void UpdateView() => refreshed.Add(name);
    }

    private sealed class ScreenA(List<string> refreshed) : RefreshedScreen
    {
        public override bool IsVisible() => true;

        public override void UpdateView() => refreshed.Add("a");
    }

    [Fact]
    public void A_refresh_updates_the_visible_registered_screens_in_registration_order_and_one_screen_per_key()
    {
        var router = new ViewManager(new RecordingLogger(), new Keys(), _host.Runtime);
        var refreshed = new List<string>();
        var hidden = new Screen("hidden", false, refreshed);
        router.RegisterView(new ScreenA(refreshed));
        router.RegisterView<IOtherScreen>(hidden);

        router.UpdateActiveViews();
        hidden.Visible = true;
        router.UpdateActiveViews();

        Assert.Equal(["a", "a", "hidden"], refreshed);
        Assert.Throws<ArgumentException>(() => router.RegisterView<IOtherScreen>(new Screen("second", true, refreshed)));
    }
}

/*
 * Draws list views in a real window and checks the captured frame pixel by pixel, next to the
 * state of the row holders. A test opens a ListWindow, adds a layout to it, fills the list, runs
 * some frames and then converts holder rectangles to window pixels with ScreenRect. The colour
 * predicates sort pixels into card, panel, accent and ink, and Count tells how many pixels of a
 * region match, so a row without text or picture fails. The tests rest on the theme's colours and
 * on the window size, so changing either can call for new thresholds or offsets.
 */
using System.Numerics;
using Actions.Initialize;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using TidecallClient.Services.Implementations;
using Tidecall.Tests.Lists;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The scrolling lists as the window draws them on the portrait canvas.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class ListViewWindowTests
{
    /// <summary>
    /// The window size in pixels. ScreenRect flips its coordinates with the same Height, and the
    /// tests use it to tell which rows are in full sight.
    /// </summary>
    private const int Width = 540, Height = 960;

    [WindowFact]
    public void A_long_list_scrolled_to_its_middle_shows_aligned_rows_of_its_middle_records()
    {
        using var window = new ListWindow();
        var list = window.Add(new NumberListLayout());
        var bound = new BindableList<Numbered>();
        // Binding comes before UpdateList, so the list is already listening when the records
        // arrive.
        bound.BindTo(list.UpdateContent);
        bound.UpdateList(Enumerable.Range(1, 2000).Select(n => new Numbered(n)).ToList());
        // These frames let the list take in its 2000 records, so that the scroll position set next
        // applies to the full content height.
        window.Host.RunFrames(2);

        list.ScrollView.VerticalNormalizedPosition = 0.5f;
        var frame = window.Host.RunFrames(4);
        frame.SavePng(WindowTestOutput.PathOf("list-2000-rows-middle.png"));

        var shown = Enumerable.Range(0, list.VisibleHolderCount).Select(k => list.GetVisibleHolder(k).ItemIndex).ToList();
        // Indexes run from 0 to 1999, so halfway down lies between 999 and 1000. Index 999 is the
        // record numbered 1000.
        Assert.Contains(999, shown);
        // Holders are reused while scrolling: at most one spare may exist beyond the visible ones,
        // however many records the list has.
        Assert.True(list.CreatedHolderCount <= list.VisibleHolderCount + 1, $"{list.CreatedHolderCount} holders made");
        // Every row in full sight has its card at the same left edge, with text on it.
        int rowsSeen = 0;
        for (int k = 0; k < list.VisibleHolderCount; k++)
        {
            var rect = window.ScreenRect(list.GetVisibleHolder(k).Root);
            // Rows cut by the top or bottom edge of the window are skipped, as their sampled
            // points could lie outside the frame.
            if (rect.Y < 0 || rect.Y + rect.Height > Height)
            {
                continue;
            }
            rowsSeen++;
            int middle = (int)(rect.Y + rect.Height / 2);
            Assert.True(IsCard(frame[(int)rect.X + 40, middle]), $"Row {k} has no card at its left: {frame[(int)rect.X + 40, middle]}.");
            // Only the left half is searched, which is where the number label stands; the caption
            // is aligned to the right.
            Assert.True(Count(frame, (int)rect.X + 20, (int)rect.Y, (int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height), IsInk) > 40,
                $"Row {k} shows no text.");
        }
        // Guards against a loop that skipped its rows and therefore checked nothing.
        Assert.True(rowsSeen >= 8, $"Only {rowsSeen} whole rows.");
    }

    [WindowFact]
    public void The_country_picker_shows_flags_and_names_with_the_selected_country_highlighted()
    {
        using var window = new ListWindow();
        var flags = window.Flags();
        var list = window.Add(new SelectCountryListLayout());
        var bound = new BindableList<FlagInfo>();
        bound.BindTo(list.UpdateContent);
        bound.UpdateList(flags);
        // Single needs exactly one flag with this code. The same object is then selected in the
        // list and looked up by index to know which row must be highlighted.
        var brazil = flags.Single(flag => flag.CountryCode == "BR");
        list.SelectItem(brazil);
        var frame = window.Host.RunFrames(4);
        frame.SavePng(WindowTestOutput.PathOf("country-picker-selected.png"));

        for (int k = 0; k < list.VisibleHolderCount; k++)
        {
            var row = list.GetVisibleHolder(k);
            var rect = window.ScreenRect(row.Root);
            if (rect.Y < 0 || rect.Y + rect.Height > Height)
            {
                continue;
            }
            int middle = (int)(rect.Y + rect.Height / 2);
            // Sampled near the right edge at mid height, away from the flag on the left. This
            // colour also serves as the reference for finding the flag below.
            var background = frame[(int)(rect.X + rect.Width) - 30, middle];
            bool selected = row.ItemIndex == flags.IndexOf(brazil);
            Assert.True(selected ? IsAccent(background) : IsCard(background), $"Row {k} ({flags[row.ItemIndex].FlagName}) is {background}.");
            // The flag is looked for in a strip 1.2 row heights wide at the left. A pixel counts
            // when its three channel differences from the background add up to more than 90: a
            // shift of 30 in each channel is exactly 90 and does not count, 31 in each does.
            int flagPixels = Count(frame, (int)rect.X, (int)rect.Y, (int)(rect.X + rect.Height * 1.2f), (int)(rect.Y + rect.Height),
                p => Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 90);
            Assert.True(flagPixels > 600, $"Row {k} shows no flag ({flagPixels} pixels).");
            Assert.True(Count(frame, (int)(rect.X + rect.Height * 1.2f), (int)rect.Y, (int)(rect.X + rect.Width), (int)(rect.Y + rect.Height), IsInk) > 40,
                $"Row {k} shows no name.");
        }
    }

    [WindowFact]
    public void A_grouped_grid_shows_each_group_under_its_header_with_cells_in_columns()
    {
        using var window = new ListWindow();
        var grid = window.Add(new CardGridLayout());
        grid.Configure();
        var bound = new BindableList<Card>();
        bound.BindTo(grid.UpdateContent);
        var lures = new[] { "Spinner", "Spoon", "Jig", "Popper", "Crankbait", "Frog", "Minnow", "Worm" };
        // Cards c0 to c7 fall in group 0 and c8 to c13 in group 1. The eight names repeat from c8
        // on, so that card is a Spinner again.
        bound.UpdateList(Enumerable.Range(0, 14)
            .Select(i => new Card("c" + i, i < 8 ? 0 : 1, i + 1, lures[i % lures.Length]))
            .ToList());
        var frame = window.Host.RunFrames(4);
        frame.SavePng(WindowTestOutput.PathOf("grouped-grid-two-groups.png"));

        // With four columns, eight cards fill two rows and six cards make one row of four and one
        // of two. With a header for each group that gives six rows, and a group never shares a row
        // with the next.
        Assert.Equal(["[Group 0]", "(c0, c1, c2, c3)", "(c4, c5, c6, c7)", "[Group 1]", "(c8, c9, c10, c11)", "(c12, c13)"],
            grid.GridRows.Select(row => row.ToString()));
        Assert.Equal(6, grid.VisibleHolderCount);
        var columns = new List<float>();
        // Starts at the lowest float so that the first row passes the overlap check, having
        // nothing above it.
        float previousBottom = float.MinValue;
        for (int k = 0; k < grid.VisibleHolderCount; k++)
        {
            var row = (CardRow)grid.GetVisibleHolder(k);
            var rect = window.ScreenRect(row.Root);
            Assert.True(rect.Y >= previousBottom - 0.5f, $"Row {k} overlaps the row above it.");
            Assert.True(rect.Y + rect.Height <= Height, $"Row {k} is cut off at the bottom.");
            previousBottom = rect.Y + rect.Height;
            if (row.CurrentViewHolderType == GridViewHolderType.Header)
            {
                Assert.True(rect.Height < CardGridLayout.DataRowHeight / 2f, $"Header row {k} is {rect.Height} high.");
                Assert.True(Count(frame, (int)rect.X, (int)rect.Y, (int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height), IsInk) > 60,
                    $"Header row {k} shows no title.");
                continue;
            }
            var cells = row.RowCells.Where(cell => cell.GameObject.ActiveSelf).ToList();
            // Runs over inactive cells as well, since an unused place in a short row must still
            // keep its column.
            for (int c = 0; c < row.RowCells.Count; c++)
            {
                var cellRect = window.ScreenRect(row.RowCells[c].GameObject.GetRectTransform());
                // The first data row records the left edge of each column, and later rows are
                // compared with it to within half a pixel.
                if (columns.Count <= c)
                {
                    columns.Add(cellRect.X);
                }
                Assert.True(Math.Abs(columns[c] - cellRect.X) < 0.5f, $"Cell {c} of row {k} is out of its column.");
                var centre = frame[(int)(cellRect.X + cellRect.Width / 2), (int)(cellRect.Y + cellRect.Height * 0.85f)];
                bool active = row.RowCells[c].GameObject.ActiveSelf;
                // A filled cell must show a card that is not also a panel colour, because panel
                // colours pass IsCard too. An empty cell must let the panel behind it show
                // through.
                Assert.True(active ? IsCard(centre) && !IsPanel(centre) : IsPanel(centre), $"Cell {c} of row {k} ({(active ? "filled" : "empty")}) is {centre}.");
                if (active)
                {
                    Assert.True(Count(frame, (int)cellRect.X, (int)cellRect.Y, (int)(cellRect.X + cellRect.Width), (int)(cellRect.Y + cellRect.Height), IsInk) > 40,
                        $"Cell {c} of row {k} shows no number.");
                }
            }
            // Row 5 is the last one and holds only c12 and c13; the other data rows are full.
            Assert.Equal(k == 5 ? 2 : 4, cells.Count);
        }
        Assert.Equal(4, columns.Count);
    }

    [WindowFact]
    public void The_grouped_list_sample_after_its_timed_changes_shows_moved_titles_in_red_under_black_headers()
    {
        using var window = new ListWindow(frameDelta: 0.5f);
        var sample = window.Add(new GroupedListViewSampleLayout());
        // Each frame advances the sample by a fixed half second, so the outcome does not hang on
        // real time. The count covers four steps plus two frames to draw the last change: a step
        // of 2 seconds, for example, would take 16 + 2 = 18 frames.
        var frame = window.Host.RunFrames((int)(4 * GroupedListViewSample.StepSeconds / 0.5f) + 2);
        frame.SavePng(WindowTestOutput.PathOf("grouped-list-sample.png"));

        Assert.Equal(4, sample.ChangesMade);
        var list = sample._groupedListView!;
        Assert.Equal(13, list.VisibleHolderCount);
        for (int k = 0; k < list.VisibleHolderCount; k++)
        {
            var item = (GroupedListItemViewHolderSample)list.GetVisibleHolder(k);
            var rect = window.ScreenRect(item.Root);
            var view = window.ScreenRect(list.ScrollView.Viewport);
            // Compared with the list's viewport rather than the window, with half a pixel allowed
            // for rounding.
            Assert.True(rect.Y >= view.Y - 0.5f && rect.Y + rect.Height <= view.Y + view.Height + 0.5f, $"Item {k} ({item.Text}) is cut off.");
            // Red needs R above 150 and black needs R below 60, so no pixel counts as both. The
            // small allowance of fewer than 10 pixels of the wrong colour is tested further down.
            int red = Count(frame, (int)rect.X, (int)rect.Y, (int)(rect.X + rect.Width), (int)(rect.Y + rect.Height),
                p => p.R > 150 && p.G < 90 && p.B < 90);
            int black = Count(frame, (int)rect.X, (int)rect.Y, (int)(rect.X + rect.Width), (int)(rect.Y + rect.Height),
                p => p.R < 60 && p.G < 60 && p.B < 60);
            bool header = item.Text.StartsWith("Category", StringComparison.Ordinal);
            // Taken 20 pixels in from the right edge to read what lies behind the text: the bare
            // panel for a header, a card for an item.
            var behind = frame[(int)(rect.X + rect.Width) - 20, (int)(rect.Y + rect.Height / 2)];
            Assert.True(header ? IsPanel(behind) : IsCard(behind) && !IsPanel(behind), $"Item {k} ({item.Text}) has {behind} behind it.");
            if (item.ShowsChange)
            {
                Assert.True(red > 40 && black < 10, $"Item {k} ({item.Text}) is not red: {red} red, {black} black pixels.");
            }
            else
            {
                Assert.True(black > 40 && red < 10, $"Item {k} ({item.Text}) is not black: {red} red, {black} black pixels.");
            }
        }
    }

    /// <summary>
    /// Accepts light colours with at most a slight blue tint. The limit on B - R keeps it apart
    /// from IsAccent, which needs a difference above 40; a difference of exactly 40 is neither.
    /// </summary>
    private static bool IsCard((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 210 && p.B > 220 && p.B - p.R < 40;

    /// <summary>
    /// Stricter than IsCard and contained in it: R is at least 239 here, so B - R cannot exceed 16.
    /// Tests that must tell a card from the panel therefore have to rule this out as well.
    /// </summary>
    private static bool IsPanel((byte R, byte G, byte B, byte A) p) => p.R > 238 && p.G > 242 && p.B > 245;

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.B > p.R + 40;

    /// <summary>
    /// Dark pixels only. The blurred edges of letters are mostly lighter and drop out, so the tests
    /// ask for a minimum number of pixels rather than an exact one.
    /// </summary>
    private static bool IsInk((byte R, byte G, byte B, byte A) p) => p.R < 90 && p.G < 110 && p.B < 130;

    /// <summary>
    /// Counts matching pixels from x0, y0 up to but not including x1, y1. The region is clamped to
    /// the frame, so one that lies partly outside is counted where it overlaps, and an empty or
    /// reversed one gives 0.
    /// </summary>
    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(frame.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(frame.Width, x1); x++)
            {
                if (match(frame[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// A portrait window whose menu scene has a scaled canvas over a panel, injection from the menu scene's
    /// container, and the pictures made in code.
    /// </summary>
    private sealed class ListWindow : IDisposable
    {
        private readonly RectTransform _area;

        /// <summary>
        /// With frameDelta left null no fixed frame time is set; a value makes each frame advance
        /// by that many seconds. The art and the injector are set up before the scene and its
        /// context are made.
        /// </summary>
        public ListWindow(float? frameDelta = null)
        {
            Host = new RaylibHost(new RaylibHostOptions
            {
                Sound = false,
                Width = Width,
                Height = Height,
                FixedFrameDelta = frameDelta,
                DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
            });
            ArtContent.Register(Host.Runtime.Content);
            SceneObjectInjector.Install(Host.Runtime, () => [new Bindings()]);
            var scene = Host.Runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
            scene.Add(new GameObject("SceneContext")).AddComponent<SceneContext>();
            var canvasObject = UIObject.Create("Canvas");
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>();
            scene.Add(canvasObject);
            var backdrop = UIObject.Create<Image>("Backdrop", canvasObject.Transform).Fill();
            backdrop.Color = Theme.Colors.Panel;
            // Two nested surfaces: an outer one in the panel header colour and, inside it, Content
            // in the panel colour. The latter is what IsPanel finds behind headers and in empty
            // cells.
            _area = UIObject.Create("Area", canvasObject.Transform).GetRectTransform();
            _area.GameObject.AddComponent<Image>().Fill(Theme.Spacing.M, Theme.Spacing.XL, Theme.Spacing.M, Theme.Spacing.XL);
            _area.GameObject.GetComponent<Image>()!.Color = Theme.Colors.PanelHeader;
            Content = UIObject.Create("Inner", _area).GetRectTransform();
            Content.GameObject.AddComponent<Image>().Fill(Theme.Spacing.S, Theme.Spacing.S, Theme.Spacing.S, Theme.Spacing.S);
            Content.GameObject.GetComponent<Image>()!.Color = Theme.Colors.Panel;
        }

        public RaylibHost Host { get; }

        public RectTransform Content { get; }

        /// <summary>
        /// Builds the layout, puts it under Content with its local placement kept, and runs one
        /// frame so that the component has been through a frame before the caller gives it data.
        /// That frame counts towards the elapsed time of a timed sample.
        /// </summary>
        public TComponent Add<TComponent>(ComponentLayout<TComponent> layout) where TComponent : Component, new()
        {
            var component = layout.Build(Host.Runtime.Content);
            component.Transform.SetParent(Content, worldPositionStays: false);
            Host.RunFrames(1);
            return component;
        }

        /// <summary>A rectangle in window pixels, from the top-left.</summary>
        public Rect ScreenRect(RectTransform rect)
        {
            // World y grows upwards from the bottom while the frame counts rows from the top, so
            // the upper edge becomes the new origin. With Y 800 and height 60 the result starts at
            // 960 - 860 = 100.
            var world = rect.WorldRect;
            return new Rect(world.X, Height - (world.Y + world.Height), world.Width, world.Height);
        }

        /// <summary>The build's flags, seeded as the game seeds them, ordered by name.</summary>
        public List<FlagInfo> Flags()
        {
            // The repository's initializer needs a factory over a resolver, and that resolver has
            // to hand out the same repository. The loop is closed by creating the resolver empty
            // and filling it in once the repository exists; resolving before then throws.
            var resolver = new OneRepository();
            var repository = new InMemoryRepository<FlagInfo>(new InitializeFlagInfoRepository(new RepositoryFactory(resolver), Host.Runtime.Content));
            resolver.Repository = repository;
            return new FlagInfoService(repository).AllFlagInfosOrderdByName.ToList();
        }

        public void Dispose() => Host.Dispose();

        private sealed class Bindings : Installer
        {
            public override void InstallBindings()
            {
                Container.BindInterfacesAndSelfTo<ContainerInstantiationService>().AsSingle();
                Container.Bind<ITimeSynchronizationService>().FromInstance(new StillClock());
            }
        }

        /// <summary>
        /// A clock that stands at zero and the Unix epoch: setting the time has no effect and
        /// nothing here raises the tick, so drawn frames do not depend on the date.
        /// </summary>
        private sealed class StillClock : ITimeSynchronizationService
        {
            public void InitializeTime(long serverTime)
            {
            }

            public long CurrentTimeStamp => 0;

            public DateTime CurrentDateTimeUtc => DateTime.UnixEpoch;

            public Action<long>? OnTimerTick { get; set; }
        }

        /// <summary>
        /// Knows the flag repository alone. Resolve throws for another type or while the repository
        /// is unset, whereas TryResolve answers those cases with false and null.
        /// </summary>
        private sealed class OneRepository : IResolver
        {
            public IRepository<FlagInfo>? Repository { get; set; }

            public T Resolve<T>() where T : notnull => (T)Resolve(typeof(T));

            public object Resolve(Type type) => type == typeof(IRepository<FlagInfo>) && Repository != null
                ? Repository
                : throw new InvalidOperationException($"No {type.Name} here.");

            public bool TryResolve(Type type, out object? instance)
            {
                instance = type == typeof(IRepository<FlagInfo>) ? Repository : null;
                return instance != null;
            }

            public T Instantiate<T>(params object[] extraArguments) where T : notnull => throw new NotSupportedException();
        }
    }

    private sealed class Numbered : Item
    {
        public Numbered(int number)
        {
            Id = "n" + number;
            Number = number;
        }

        public int Number { get; }

        /// <summary>
        /// Returning the same object is enough because Number cannot change after construction.
        /// </summary>
        public override object Clone() => this;
    }

    /// <summary>A record's row: a card with its number and a line of text.</summary>
    private sealed class NumberRow : ListItemViewHolder<Numbered>
    {
        public TextLabel? Number;

        public TextLabel? Caption;

        /// <summary>
        /// Overwrites both labels, so a reused holder keeps nothing of its previous record. The
        /// invariant culture fixes the separator: 2000 reads "#2,000" on every machine.
        /// </summary>
        public override void SetData(Numbered data)
        {
            Number!.Text = "#" + data.Number.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            Caption!.Text = data.Number % 2 == 0 ? "Even row" : "Odd row";
        }
    }

    private sealed class NumberRowLayout : ComponentLayout<NumberRow>
    {
        public override string Key => "NumberRow";

        /// <summary>
        /// The height of 130 must match the row height that NumberListLayout passes to its list.
        /// </summary>
        protected override Vector2? RootSize => new Vector2(900f, 130f);

        protected override void Build(LayoutBuilder ui, NumberRow row)
        {
            // The card leaves 4 units free above and below, so neighbouring cards stay apart.
            var card = ui.Surface("Card", row, Theme.Card).Fill(0f, 4f, 0f, 4f);
            row.Number = ui.Label("Number", card, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(Theme.Spacing.M, 0f, 0f, 0f);
            row.Caption = ui.Label("Caption", card, Theme.Type.Caption, Alignment.MiddleRight, Theme.Colors.InkSoft).Fill(0f, 0f, Theme.Spacing.M, 0f);
        }
    }

    private sealed class NumberListLayout : ComponentLayout<ListView<Numbered>>
    {
        public override string Key => "NumberList";

        protected override void Build(LayoutBuilder ui, ListView<Numbered> list)
        {
            ListLayouts.Scrolling(list, 130f, Theme.Spacing.XS);
            list._viewHolderTemplate = new NumberRowLayout().Template(ui.Content);
        }
    }
}

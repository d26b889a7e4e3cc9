/*
 * Provides a tabbed sample screen with fixed content, so the menu's top and bottom bars can be
 * shown around something without a real screen. SampleTabbedLayout builds the panel, then one
 * header and one page for each entry of Titles, and the index in that array ties a header to its
 * page. SampleScreenInstaller binds the view models the screen and pages need, and SampleValues
 * fills the top bar with set numbers.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Tests.Menu;

using Theme = Tidecall.Client.Ui.Theme.Theme;

/// <summary>A tabbed screen between the menu's bars, as the real tabbed screens will be: three tabs of cards.</summary>
public sealed class SampleTabbedScreen : TabContainerView<SampleScreenModel>
{
    public override int DefaultTabIndex => 0;

    protected override bool SendShowAndHideAnalyticEvents => false;
}

public sealed class SampleScreenModel : ViewModel;

/// <summary>A page that is always there.</summary>
public sealed class SamplePage : TabSubView<SamplePageModel>
{
    /// <summary>
    /// Set by the page's layout while it builds. Until then it is 0, and TabIndex would report the
    /// first tab.
    /// </summary>
    public int Index { get; set; }

    public override int TabIndex => Index;
}

public sealed class SamplePageModel : SubViewModel
{
    /// <summary>
    /// The status is a constant true, already completed, so there is no change to listen for and
    /// the four listener overrides below stay empty.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}

/// <summary>The sample screen: a light panel between the bars with the tab row, the underline and three pages of cards.</summary>
public sealed class SampleTabbedLayout : ViewLayout<SampleTabbedScreen>
{
    /// <summary>
    /// The length sets how many tabs and pages are built, and each title is also printed on its
    /// page's cards. A new entry adds a tab without other edits here.
    /// </summary>
    public static readonly string[] Titles = ["Stats", "Progress", "Settings"];

    public override string Key => "SampleTabbedScreen";

    protected override void Build(LayoutBuilder ui, SampleTabbedScreen view)
    {
        // The insets add the heights of the top bar and the navigation bar to the spacing, so the
        // panel stays clear of both.
        var panel = ui.Surface("Panel", view, Theme.PopupPanel)
            .Fill(Theme.Spacing.S, TopBarLayout.Height + Theme.Spacing.S, Theme.Spacing.S, NavigationLayout.Height + Theme.Spacing.S);
        var inside = ui.Node("Inside", panel).Fill(Theme.Spacing.S, Theme.Spacing.M, Theme.Spacing.S, Theme.Spacing.M);
        var strip = ui.TabStrip(view, inside, 130f);
        for (int i = 0; i < Titles.Length; i++)
        {
            ui.Place(new TabHeaderLayout<TabHeaderSubView>("Tab" + i, Titles[i], i), strip.HeaderRow);
        }
        for (int i = 0; i < Titles.Length; i++)
        {
            strip.PlacePage(ui.Place(new PageLayout(i), strip.Pages));
        }
    }

    private sealed class PageLayout(int index) : ViewLayout<SamplePage>
    {
        /// <summary>
        /// The index makes the key differ for each page: SamplePage0, SamplePage1 and SamplePage2.
        /// </summary>
        public override string Key => "SamplePage" + index;

        protected override void Build(LayoutBuilder ui, SamplePage view)
        {
            view.Index = index;
            for (int row = 0; row < 3; row++)
            {
                // Each card starts one card height and one gap below the last: with a gap of S,
                // the offsets are -S, -220 - 2S and -440 - 3S.
                var card = ui.Surface("Card" + row, view, Theme.Card)
                    .Band(Alignment.UpperCenter, 220f, -Theme.Spacing.S - row * (220f + Theme.Spacing.S), Theme.Spacing.S);
                ui.Text("Title", card, Titles[index], Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Ink)
                    .Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);
            }
        }
    }
}

/// <summary>The sample screen's view models.</summary>
public sealed class SampleScreenInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<SampleScreenModel>().To<SampleScreenModel>().AsSingle();
        // Transient, unlike the screen's model, because three pages are built and each gets a
        // model of its own.
        Container.Bind<SamplePageModel>().To<SamplePageModel>().AsTransient();
    }
}

/// <summary>What the chrome shows in the pictures and the benchmark: 12500 coins, 340 gems, level 7 with 350 of 900.</summary>
public static class SampleValues
{
    public static void Show(TopBarViewModel topBar)
    {
        topBar.Coins.SetPropertyValue(12500);
        topBar.Gems.SetPropertyValue(340);
        // The first three arguments are really null; the null! only quiets the compiler, so code
        // that reads them from this value gets null.
        topBar.UserProgress.SetPropertyValue(new UserProgress(null!, null!, null!, "progress", "u1", 350, 7, 900, 0, 0));
    }
}

using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;

namespace UI.MVVM.AnglersCareerScreen;

/// <summary>
/// The anglers-career screen, the player-level reward track, opened through the router by its own type. Its
/// content, layout and registration are not built yet, so the router answers a request for it as a screen that
/// is not registered.
/// </summary>
public class AnglersCareerView : View<AnglersCareerViewModel>
{
    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The 0-based level the track is to scroll to; none until asked.</summary>
    public int? RequestedLevel { get; private set; }

    /// <summary>Scrolls the career track to the 0-based <paramref name="level"/>; the track reads it when it is laid out.</summary>
    public void MoveToLevel(int level) => RequestedLevel = Math.Max(0, level);

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}

/// <summary>The anglers-career screen's view model, one instance made on first use; it loads nothing yet.</summary>
public class AnglersCareerViewModel : ViewModel
{
    public AnglersCareerViewModel(IUserService userService, IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(userService);
        ArgumentNullException.ThrowIfNull(repositoryFactory);
    }
}

namespace UI.MVVM.PlayerCardScreen;

/// <summary>A fish's lure level drawn as a row of stars, the first n lit for level n.</summary>
public interface IStarsViewComponent
{
    /// <summary>Lights the star of <paramref name="fishLevel"/> with its animation; the others are left as they are.</summary>
    void PlayStarsAnimation(int fishLevel);

    /// <summary>Lights the first <paramref name="fishLevel"/> stars at once and hides the rest.</summary>
    void SetStarsInstant(int fishLevel);

    /// <summary>Hides every star.</summary>
    void SetZeroStars();
}

namespace UI.MVVM;

/// <summary>The bottom navigation bar every screen receives.</summary>
public interface INavigationView : IView
{
}

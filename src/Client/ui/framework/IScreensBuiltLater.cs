namespace UI.MVVM;

/// <summary>
/// Screens of a loaded scene that are built after its first screen was drawn. The router asks for the next one when a
/// screen it is asked to show is not registered yet; once built, its screens are registered.
/// </summary>
public interface IScreensBuiltLater
{
    /// <summary>Builds the next part that is not built yet, in the scene's order; false when everything is built.</summary>
    bool BuildNextNow();
}

namespace Tidecall.EndToEnd.Tests.App;

internal static partial class CasualAttempt
{
    /// <summary>
    /// A press made on the game's main thread, inside a frame, as the window's input is: what the press starts goes
    /// on in the game's frames instead of on the test's thread.
    /// </summary>
    public static void Press(BootHarness game, Action press) => game.Host.Run(() =>
    {
        press();
        return Task.CompletedTask;
    });
}

/*
 * Adds the component to a scene in a headless host, calls its request once and looks for the
 * status by name in the log.
 */
using Tidecall.Client.Ui.Components.Debug;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Ui.Components.Debug;

public sealed class RequestTrackingAuthTestTests
{
    [Fact]
    public void The_request_logs_the_status_the_platform_answers_by_name()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        // Subscribed before the call, so a line logged during the request is caught.
        host.Runtime.Log.LineLogged += entry => lines.Add(entry.Message);
        var test = host.Runtime.Scenes.CreateScene("MenuV3").Add(new GameObject("Tracking")).AddComponent<RequestTrackingAuthTest>();

        test.RequestTrackingAuth();

        Assert.Contains("ATTStatus received:AUTHORIZED", lines);
    }
}

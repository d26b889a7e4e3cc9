/*
 * Checks how DeviceInfoService tells phones from tablets by asking several sources in turn: the
 * platform's smallest width, the model name, the diagonal and finally the shorter side in pixels.
 * Most tests pass the sources in as delegates, so each can answer, stay silent or throw; the last
 * one runs on a real headless host. The logger shows whether a source failed on the way.
 */
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using FormFactor = Tidecall.Client.Ui.Components.DeviceInfoService.FormFactor;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class DeviceInfoServiceTests
{
    private readonly RecordingLogger _logger = new();

    /// <summary>
    /// A smallest width of -1 means no answer. The first four rows set later sources against the
    /// deciding one, so a wrong order would flip the result. By diagonal, 2048 x 1536 is 2560
    /// pixels, or 9.7 inches at 264 dpi, while 1080 x 2400 at 420 dpi is about 6.3 inches. The
    /// limits lie between 599 and 600 for the width and between 1199 and 1200 for the shorter side.
    /// </summary>
    public static TheoryData<int, string?, int, int, float, FormFactor> Cascade => new()
    {
        // The platform's smallest width decides first.
        { 599, "iPad13,1", 2048, 1536, 264f, FormFactor.Phone },
        { 600, "iPhone14,2", 1080, 2400, 460f, FormFactor.Tablet },
        // Without it the model's name, case ignored.
        { -1, "IPAD8,1", 1080, 2400, 460f, FormFactor.Tablet },
        { -1, "iphone15,3", 2048, 1536, 264f, FormFactor.Phone },
        // Then the diagonal from the density: 2048 x 1536 at 264 dpi is about 9.7 inches.
        { -1, "Pixel 7", 2048, 1536, 264f, FormFactor.Tablet },
        { -1, null, 1080, 2400, 420f, FormFactor.Phone },
        // Without a density the shorter side.
        { -1, "", 1199, 2400, 0f, FormFactor.Phone },
        { -1, "", 2400, 1200, 0f, FormFactor.Tablet },
    };

    [Theory]
    [MemberData(nameof(Cascade))]
    public void The_first_source_that_answers_decides(int smallestWidthDp, string? model, int width, int height, float dpi, FormFactor expected)
    {
        var service = new DeviceInfoService(_logger, () => smallestWidthDp, () => model, () => (width, height, dpi));

        Assert.Equal(expected, service.GetFormFactor());
        Assert.Equal(expected == FormFactor.Tablet, service.IsTablet());
        Assert.Equal(expected == FormFactor.Phone, service.IsPhone());
        // A source without an answer is normal and must not be logged; only a throwing one is.
        Assert.Empty(_logger.Lines);
    }

    [Fact]
    public void A_failing_platform_query_is_warned_about_and_the_screen_decides()
    {
        // The empty model name gives no answer either, so after the failed query the 9.7 inch
        // diagonal decides for a tablet.
        var service = new DeviceInfoService(_logger, () => throw new InvalidOperationException("no activity"), () => "",
            () => (2048, 1536, 264f));

        Assert.True(service.IsTablet());
        Assert.Equal(["Warning [DeviceInfoService] Android_GetSmallestWidthDp failed: no activity"], _logger.Lines);
    }

    [Fact]
    public void A_failing_detection_defaults_to_a_phone_and_the_answer_is_kept_for_the_process()
    {
        int screenQueries = 0;
        var service = new DeviceInfoService(_logger, () => -1, () => "",
            () => { screenQueries++; throw new InvalidOperationException("no screen"); });

        Assert.True(service.IsPhone());
        Assert.False(service.IsTablet());
        // Two questions led to one screen query, so the fallback to a phone is remembered like a
        // proper result, and the warning is logged once.
        Assert.Equal(1, screenQueries);
        var warning = Assert.Single(_logger.Lines);
        // Only the start is compared, because the logged exception text may go on with a stack
        // trace.
        Assert.StartsWith("Warning [DeviceInfoService] Detection failed, defaulting to Phone. System.InvalidOperationException: no screen", warning);
    }

    [Fact]
    public void On_the_desktop_the_window_is_the_screen()
    {
        using var host = new HeadlessHost();
        host.Runtime.SetScreenSize(540, 960);

        // No smallest-width query and no phone or tablet model there: 540 x 960 at the host's density decides.
        var service = new DeviceInfoService(host.Runtime, _logger);

        // The expected result is worked out from the host's own density, with seven inches as the
        // limit. The diagonal is about 1101 pixels, so a density up to roughly 157 dpi makes this
        // window a tablet.
        double inches = Math.Sqrt(Math.Pow(540 / host.Runtime.Screen.Dpi, 2) + Math.Pow(960 / host.Runtime.Screen.Dpi, 2));
        Assert.Equal(inches >= 7 ? FormFactor.Tablet : FormFactor.Phone, service.GetFormFactor());
        // On the desktop the smallest-width query gives the "no answer" value instead of throwing,
        // hence the empty log above.
        Assert.Equal(-1, DeviceInfoService.Android_GetSmallestWidthDp());
        Assert.Empty(_logger.Lines);
        var application = host.Runtime.Application;
        Assert.Equal($"{System.Runtime.InteropServices.RuntimeInformation.OSArchitecture} desktop", application.DeviceModel);
        Assert.Equal(Tidecall.Engine.Device.DeviceType.Desktop, application.DeviceType);
        Assert.Equal(Environment.MachineName, application.DeviceName);
    }
}

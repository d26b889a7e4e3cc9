using BackendAPI.Domain.Logging;
using Tidecall.Engine;

namespace Tidecall.Client.Ui.Components;

/// <summary>Phone or tablet, decided once per process.</summary>
public interface IDeviceInfoService
{
    bool IsTablet();

    bool IsPhone();
}

/// <summary>
/// Decides the form factor from the first source that answers: the platform's smallest screen width in
/// density-independent pixels, the device model's name, the screen's diagonal from its density, and last the
/// shorter side in pixels. The desktop has no smallest-width query and no phone or tablet model name, so there
/// the window (which is the screen) decides by its size and density. Detection never fails towards the caller.
/// </summary>
public class DeviceInfoService : IDeviceInfoService
{
    /// <summary>The kind of device.</summary>
    public enum FormFactor
    {
        Unknown = 0,
        Phone = 1,
        Tablet = 2,
    }

    private const int TabletSmallestWidthDp = 600;
    private const double TabletDiagonalInches = 7.0;
    private const int TabletShorterSidePixels = 1200;

    private readonly ILogger _logger;
    private readonly Func<int> _smallestWidthDp;
    private readonly Func<string?> _deviceModel;
    private readonly Func<(int Width, int Height, float Dpi)> _screen;
    private FormFactor _formFactor;
    private bool _evaluated;

    public DeviceInfoService(EngineRuntime runtime, ILogger logger)
        : this(logger, Android_GetSmallestWidthDp, () => runtime.Application.DeviceModel,
            () => (runtime.Screen.Width, runtime.Screen.Height, runtime.Screen.Dpi))
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }

    /// <summary>Over the platform answers given: the smallest width in dp (−1 when unknown), the model and the screen.</summary>
    internal DeviceInfoService(ILogger logger, Func<int> smallestWidthDp, Func<string?> deviceModel,
        Func<(int Width, int Height, float Dpi)> screen)
    {
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _smallestWidthDp = smallestWidthDp;
        _deviceModel = deviceModel;
        _screen = screen;
    }

    public bool IsTablet() => GetFormFactor() == FormFactor.Tablet;

    public bool IsPhone() => GetFormFactor() == FormFactor.Phone;

    /// <summary>The form factor, evaluated at the first call and kept.</summary>
    public FormFactor GetFormFactor()
    {
        if (_evaluated)
        {
            return _formFactor;
        }
        int smallestWidthDp = SmallestWidthDp();
        try
        {
            return Cache(Decide(smallestWidthDp));
        }
        catch (Exception error)
        {
            _logger.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[DeviceInfoService] Detection failed, defaulting to Phone. {0}", error));
            return Cache(FormFactor.Phone);
        }
    }

    /// <summary>
    /// The smallest screen width in density-independent pixels as the Android platform reports it; −1 where
    /// there is no such platform, as on the desktop.
    /// </summary>
    public static int Android_GetSmallestWidthDp() => -1;

    /// <summary>Stores <paramref name="formFactor"/> as evaluated and returns it.</summary>
    public FormFactor Cache(FormFactor formFactor)
    {
        _formFactor = formFactor;
        _evaluated = true;
        return formFactor;
    }

    private int SmallestWidthDp()
    {
        try
        {
            return _smallestWidthDp();
        }
        catch (Exception error)
        {
            _logger.LogWarning("[DeviceInfoService] Android_GetSmallestWidthDp failed: " + error.Message);
            return -1;
        }
    }

    private FormFactor Decide(int smallestWidthDp)
    {
        if (smallestWidthDp >= 0)
        {
            return smallestWidthDp >= TabletSmallestWidthDp ? FormFactor.Tablet : FormFactor.Phone;
        }
        string model = _deviceModel() ?? string.Empty;
        if (model.StartsWith("iPad", StringComparison.OrdinalIgnoreCase))
        {
            return FormFactor.Tablet;
        }
        if (model.StartsWith("iPhone", StringComparison.OrdinalIgnoreCase))
        {
            return FormFactor.Phone;
        }
        var (width, height, dpi) = _screen();
        if (dpi > 0f)
        {
            double diagonal = Math.Sqrt(Math.Pow(width / (double)dpi, 2) + Math.Pow(height / (double)dpi, 2));
            return diagonal >= TabletDiagonalInches ? FormFactor.Tablet : FormFactor.Phone;
        }
        return Math.Min(width, height) < TabletShorterSidePixels ? FormFactor.Phone : FormFactor.Tablet;
    }
}

namespace Tidecall.Engine.Injection;

/// <summary>
/// Fills a container with bindings. The container runs <see cref="InstallBindings"/> once while it is
/// being built; an installer may install others through <see cref="Binder.Install{TInstaller}"/>.
/// </summary>
public abstract class Installer
{
    private Binder? _container;

    /// <summary>The bindings of the container being built; available inside <see cref="InstallBindings"/>.</summary>
    protected Binder Container =>
        _container ?? throw new InvalidOperationException($"{GetType().Name} is not being installed.");

    public abstract void InstallBindings();

    internal void Run(Binder binder)
    {
        _container = binder;
        try
        {
            InstallBindings();
        }
        finally
        {
            _container = null;
        }
    }
}

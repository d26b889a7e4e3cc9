namespace Tidecall.Engine.Injection;

/// <summary>
/// A component that holds a container: the project-wide one, a scene's, or one per view. The container
/// is built the first time something beneath the context is injected: the components bound into the
/// context by <see cref="ContextBinding"/> first, then the installers in order, then the eager
/// instances. Destroying the context's object disposes the container.
/// </summary>
public abstract class Context : Component
{
    private InjectionContainer? _container;
    private bool _building;

    /// <summary>Installers run into this context's container when it is built.</summary>
    public List<Installer> Installers { get; } = new();

    /// <summary>The built container; none before it is built or after it was disposed.</summary>
    public InjectionContainer? Container => _container is { IsDisposed: false } ? _container : null;

    /// <summary>The components bound into this context by the bindings that name it (or find it as theirs).</summary>
    internal abstract IEnumerable<ContextBinding> FindComponentBindings();

    internal InjectionContainer GetContainer(Func<InjectionContainer?> parent, Action<Binder>? builtIns = null)
    {
        if (Container is { } built)
        {
            return built;
        }
        if (IsDestroyed)
        {
            throw new InjectionException($"The {GetType().Name} on \"{Name}\" was destroyed; it has no container.");
        }
        if (_building)
        {
            throw new InjectionException(
                $"The container of the {GetType().Name} on \"{Name}\" was asked for while its bindings were installed.");
        }
        _building = true;
        InjectionContainer? container = null;
        try
        {
            var binder = new Binder();
            builtIns?.Invoke(binder);
            foreach (var binding in FindComponentBindings())
            {
                foreach (var component in binding.Components)
                {
                    binder.BindInstanceAsSelfAndInterfaces(component);
                }
            }
            foreach (var installer in Installers)
            {
                binder.Install(installer);
            }
            container = binder.BuildContainer(parent(), this);
            _container = container;
            _building = false;
            DestroyCancellationToken.Register(() => DisposeQuietly(container));
            container.CreateEagerInstances();
            return container;
        }
        catch
        {
            container?.Dispose();
            _container = null;
            throw;
        }
        finally
        {
            _building = false;
        }
    }

    // Runs while the engine destroys the object: a service failing to dispose is logged, and the
    // destruction (and the other services' disposal) goes on.
    private void DisposeQuietly(InjectionContainer container)
    {
        try
        {
            container.Dispose();
        }
        catch (Exception error)
        {
            var log = GameObject.Runtime?.Log;
            if (log == null)
            {
                throw;
            }
            foreach (var failure in error is AggregateException all ? all.InnerExceptions : [error])
            {
                log.Unhandled(failure, $"[Injection] Disposing a service of the {GetType().Name} on \"{Name}\" failed");
            }
        }
    }
}

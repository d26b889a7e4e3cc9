namespace Tidecall.Engine.Injection;

/// <summary>
/// A single instance that finishes its set-up once the whole container exists: the container calls
/// <see cref="Initialize"/> once, in binding order, right after it has created its eager instances.
/// </summary>
public interface IInitializable
{
    void Initialize();
}

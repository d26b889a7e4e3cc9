namespace Kavel.Actions;

/// <summary>One game operation without arguments or result.</summary>
public interface IAction
{
    Task ExecuteAsync();
}

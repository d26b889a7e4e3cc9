namespace Kavel.Actions;

/// <summary>One game operation without arguments or result.</summary>
public interface IAction
{
    Task ExecuteAsync();
}

/// <summary>One game operation with one argument and no result.</summary>
public interface IAction<in T1>
{
    Task ExecuteAsync(T1 arg1);
}

/// <summary>One game operation with two arguments and no result.</summary>
public interface IAction<in T1, in T2>
{
    Task ExecuteAsync(T1 arg1, T2 arg2);
}

/// <summary>One game operation with three arguments and no result.</summary>
public interface IAction<in T1, in T2, in T3>
{
    Task ExecuteAsync(T1 arg1, T2 arg2, T3 arg3);
}

/// <summary>One game operation with four arguments and no result.</summary>
public interface IAction<in T1, in T2, in T3, in T4>
{
    Task ExecuteAsync(T1 arg1, T2 arg2, T3 arg3, T4 arg4);
}

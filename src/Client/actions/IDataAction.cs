namespace Kavel.Actions;

/// <summary>One game operation without arguments that completes with a result.</summary>
public interface IDataAction<TResult>
{
    Task<TResult> ExecuteAsync();
}

/// <summary>One game operation with one argument that completes with a result.</summary>
public interface IDataAction<TResult, in T1>
{
    Task<TResult> ExecuteAsync(T1 arg1);
}

/// <summary>One game operation with two arguments that completes with a result.</summary>
public interface IDataAction<TResult, in T1, in T2>
{
    Task<TResult> ExecuteAsync(T1 arg1, T2 arg2);
}

/// <summary>One game operation with three arguments that completes with a result.</summary>
public interface IDataAction<TResult, in T1, in T2, in T3>
{
    Task<TResult> ExecuteAsync(T1 arg1, T2 arg2, T3 arg3);
}

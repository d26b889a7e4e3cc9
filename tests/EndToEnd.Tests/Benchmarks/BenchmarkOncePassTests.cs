extern alias bench;

using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkProgram = bench::Tidecall.Benchmarks.Program;
using WindowFpsBenchmark = bench::Tidecall.Benchmarks.Window.WindowFpsBenchmark;

namespace Tidecall.EndToEnd.Tests.Benchmarks;

/// <summary>
/// Every benchmark class in bench/ goes through its set-up, each of its benchmark methods once (with its iteration
/// set-up and clean-up around it) and its clean-up, without the benchmark runner, so a benchmark that no longer runs
/// fails here rather than only when someone measures.
/// </summary>
public sealed class BenchmarkOncePassTests
{
    public static TheoryData<string> BenchmarkClasses()
    {
        var data = new TheoryData<string>();
        foreach (var type in BenchmarkTypes().OrderBy(type => type.FullName, StringComparer.Ordinal))
        {
            data.Add(type.FullName!);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BenchmarkClasses))]
    public void Every_benchmark_method_runs_once_after_its_set_up(string benchmarkClass)
    {
        var type = BenchmarkTypes().Single(type => type.FullName == benchmarkClass);
        RunOnOwnThread(() => RunOnce(type));
    }

    [Fact]
    public void The_benchmark_assembly_holds_benchmarks() =>
        Assert.Contains(BenchmarkTypes(), type => type.Name == "HomeFeedShowBenchmark");

    internal static IEnumerable<Type> BenchmarkTypes() =>
        typeof(BenchmarkProgram).Assembly.GetTypes().Where(type =>
            type is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false }
            && type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(method => method.IsDefined(typeof(BenchmarkAttribute))));

    private static void RunOnce(Type type)
    {
        var instance = Activator.CreateInstance(type)!;
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public);
        var benchmarks = methods.Where(method => method.IsDefined(typeof(BenchmarkAttribute))).OrderBy(method => method.Name, StringComparer.Ordinal).ToList();
        foreach (var setup in Hooks<GlobalSetupAttribute>(methods, null))
        {
            Invoke(instance, setup);
        }
        try
        {
            foreach (var benchmark in benchmarks)
            {
                foreach (var setup in Hooks<IterationSetupAttribute>(methods, benchmark.Name))
                {
                    Invoke(instance, setup);
                }
                try
                {
                    Invoke(instance, benchmark);
                }
                finally
                {
                    foreach (var cleanup in Hooks<IterationCleanupAttribute>(methods, benchmark.Name))
                    {
                        Invoke(instance, cleanup);
                    }
                }
            }
        }
        finally
        {
            foreach (var cleanup in Hooks<GlobalCleanupAttribute>(methods, null))
            {
                Invoke(instance, cleanup);
            }
        }
    }

    /// <summary>The hooks of one kind that apply to the given benchmark (a hook with no target applies to all).</summary>
    private static IEnumerable<MethodInfo> Hooks<T>(MethodInfo[] methods, string? benchmark) where T : TargetedAttribute =>
        methods.Where(method => method.GetCustomAttributes<T>().Any(hook =>
            hook.Targets is not { Length: > 0 } targets || benchmark == null || targets.Contains(benchmark)));

    /// <summary>Calls the method and waits for the task it hands back, if any, so an asynchronous fault shows too.</summary>
    private static void Invoke(object instance, MethodInfo method)
    {
        object? result;
        try
        {
            result = method.Invoke(instance, null);
        }
        catch (TargetInvocationException invocation) when (invocation.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(invocation.InnerException).Throw();
            throw;
        }
        switch (result)
        {
            case Task task:
                task.GetAwaiter().GetResult();
                break;
            case ValueTask valueTask:
                valueTask.AsTask().GetAwaiter().GetResult();
                break;
        }
    }

    /// <summary>A benchmark may set its thread's synchronisation context; a thread of its own keeps that from the tests.</summary>
    internal static void RunOnOwnThread(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception exception)
            {
                failure = exception;
            }
        }, 16 * 1024 * 1024);
        thread.Start();
        thread.Join();
        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }
}

/// <summary>
/// The window's frame-rate benchmark, which runs outside the benchmark runner, through one short round of its own
/// program: a process of its own, as it is run, so the window and driver state it leaves behind stays there.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WindowFpsBenchmarkOncePassTests
{
    [WindowFact]
    public void The_window_frame_rate_benchmark_runs_a_short_round()
    {
        var program = Path.Combine(AppContext.BaseDirectory, Path.GetFileName(typeof(BenchmarkProgram).Assembly.Location));
        // Its windows open on a display of their own: on the run's display they would lie over the window tests'
        // window, whose covered pixels then read back black, and take its focus.
        using var display = Desktop.OwnDisplay.Start();
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var argument in new[] { program, WindowFpsBenchmark.Switch, "--rounds", "1", "--frames", "3" })
        {
            start.ArgumentList.Add(argument);
        }
        using var run = System.Diagnostics.Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(TimeSpan.FromMinutes(5)), "The benchmark did not end.");
        Assert.True(run.ExitCode == 0, $"The benchmark ended with {run.ExitCode}: {output.Result}{errors.Result}");
        // The bare scenes of the home screen and of the two 3D screens draw the game's own frame under every preset (the
        // run stops where one does not).
        Assert.Equal(4, System.Text.RegularExpressions.Regex.Matches(output.Result, "The home screen under [A-Za-z]+: its bare scene draws ").Count);
        Assert.Equal(12, System.Text.RegularExpressions.Regex.Matches(output.Result, "its bare scene draws ").Count);
    }
}

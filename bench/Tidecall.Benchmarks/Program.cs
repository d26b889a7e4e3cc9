using BenchmarkDotNet.Running;

namespace Tidecall.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window's frame rates are counted over real frames in a real window, outside BenchmarkDotNet's harness.
        if (args.Contains(Window.WindowFpsBenchmark.Switch))
        {
            return Window.WindowFpsBenchmark.Run(args);
        }
        // The boot is timed from the start of the real program's process, outside the harness too.
        if (args.Contains(Client.BootToHomeRun.Switch))
        {
            return Client.BootToHomeRun.Run(args);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

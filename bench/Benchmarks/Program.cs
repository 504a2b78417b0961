using BenchmarkDotNet.Running;

namespace Benchmarks;

// every benchmark class in this assembly is listed; pick with --filter, e.g. --filter '*FrameLoop*'
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

using BenchmarkDotNet.Running;

namespace Benchmarks;

// every benchmark class in this assembly is listed; pick with --filter, e.g. --filter '*FrameLoop*'
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

    // each benchmark runs in a process of its own: the app's name, data folder and id are handed over
    // as the assembly loads, as the app does at start-up
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void TakeAppIdentity() => global::App.AppIdentity.Apply();
}

using System.Reflection;
using System.Runtime;
using Engine;
using Xunit;

namespace Tests.Engine;

/// <summary>
/// What the warm-up compiles ahead, counted as the methods the test's own thread still has to compile
/// when it first runs the code (the count is per thread, so other suites running meanwhile do not
/// enter it). Each case uses types of its own, so no other test can have compiled the code first.
/// </summary>
public class JitWarmupTests
{
    static long CompiledHere() => JitInfo.GetCompiledMethodCount(currentThread: true);

    static long CompiledWhile(Action run)
    {
        long before = CompiledHere();
        run();
        return CompiledHere() - before;
    }

    static class Flows
    {
        public static async Task<int> Primer(TaskCompletionSource<int> gate) => await gate.Task.ConfigureAwait(false) + 1;
        public static async Task<int> Warmed(TaskCompletionSource<int> gate) => await gate.Task.ConfigureAwait(false) + 1;
        public static async Task<int> Cold(TaskCompletionSource<int> gate) => await gate.Task.ConfigureAwait(false) + 1;
    }

    static void Await(Func<TaskCompletionSource<int>, Task<int>> flow)
    {
        var gate = new TaskCompletionSource<int>();
        var task = flow(gate);
        gate.SetResult(1); // the continuation runs here, on this thread
        Assert.Equal(2, task.Result);
    }

    [Fact]
    public void An_async_methods_box_and_builder_code_is_compiled_ahead_for_its_state_machine()
    {
        var machine = typeof(Flows).GetNestedTypes(BindingFlags.NonPublic).Single(t => t.Name.Contains(nameof(Flows.Warmed)));
        Assert.True(machine.IsValueType); // a Release build's state machines are structs
        Assert.True(JitWarmup.Prepare(machine) > 0);
        Await(Flows.Primer); // what every such method shares (the task of an int, its completion) is paid here

        long warmed = CompiledWhile(() => Await(Flows.Warmed));
        long cold = CompiledWhile(() => Await(Flows.Cold));
        // both compile the method that starts the machine; the cold one also its box, its builder's
        // start and await methods and its own step
        Assert.True(cold - warmed >= 5, $"cold {cold}, warmed {warmed}");
    }

    static class Pools
    {
        public static async Task<T> Warmed<T>(TaskCompletionSource<T> gate) where T : class => await gate.Task.ConfigureAwait(false);
        public static async Task<T> Cold<T>(TaskCompletionSource<T> gate) where T : class => await gate.Task.ConfigureAwait(false);
        public static async Task<T> Primer<T>(TaskCompletionSource<T> gate) where T : class => await gate.Task.ConfigureAwait(false);
    }

    static void AwaitItem(Func<TaskCompletionSource<string>, Task<string>> get)
    {
        var gate = new TaskCompletionSource<string>();
        var task = get(gate);
        gate.SetResult("tile");
        Assert.Equal("tile", task.Result);
    }

    [Fact]
    public void A_generic_async_methods_machine_is_compiled_once_for_every_reference_argument()
    {
        // a pool's get of a tile: the machine is generic, so no type of the assembly names it closed
        var open = typeof(Pools).GetNestedTypes(BindingFlags.NonPublic).Single(t => t.Name.Contains(nameof(Pools.Warmed)));
        var shared = JitWarmup.ForReferenceArguments(open);
        Assert.NotNull(shared);
        Assert.True(JitWarmup.Prepare(shared) > 0);
        AwaitItem(Pools.Primer);

        long warmed = CompiledWhile(() => AwaitItem(Pools.Warmed));
        long cold = CompiledWhile(() => AwaitItem(Pools.Cold));
        Assert.True(cold - warmed >= 5, $"cold {cold}, warmed {warmed}");
    }

    struct WarmMark { public int Value; }
    struct ColdMark { public int Value; }
    sealed class Holder { public SortedDictionary<int, WarmMark> Map = new(); }

    struct PrimerMark { public int Value; }

    static void UseMap<T>(T mark) where T : struct
    {
        var map = new SortedDictionary<int, T> { [3] = mark };
        Assert.True(map.ContainsKey(3));
        foreach (var pair in map) Assert.Equal(3, pair.Key);
    }

    [Fact]
    public void A_containers_base_and_nested_types_are_compiled_with_it()
    {
        // the bar's book of slots is such a field: its first use in play compiled the tree set under
        // the dictionary and the enumerators in the middle of a frame
        JitWarmup.Prepare(typeof(Holder));
        UseMap(new PrimerMark { Value = 1 });
        long warmed = CompiledWhile(() => UseMap(new WarmMark { Value = 1 }));
        long cold = CompiledWhile(() => UseMap(new ColdMark { Value = 1 }));
        Assert.True(warmed * 4 <= cold, $"cold {cold}, warmed {warmed}");
    }

    // a framework dictionary over a framework value type, named only inside a method body: no field or
    // base type leads to it, and the framework's image holds none of its code
    static bool WarmBody()
    {
        var map = new Dictionary<string, System.Numerics.Plane> { ["floor"] = new(0, 1, 0, 0) };
        map.Remove("wall");
        return map.TryGetValue("floor", out var p) && p.Normal.Y == 1;
    }

    // the same made inside a generic method: its metadata names the dictionary over a type parameter,
    // which has no closed form to compile ahead
    static bool ColdBody<T>(T value) where T : struct
    {
        var map = new Dictionary<string, T> { ["floor"] = value };
        map.Remove("wall");
        return map.TryGetValue("floor", out var v) && v.Equals(value);
    }

    [Fact]
    public void Generic_code_over_value_types_that_method_bodies_name_is_compiled_ahead()
    {
        Assert.True(JitWarmup.PrepareInstantiations(typeof(JitWarmupTests).Assembly) > 0);
        long warmed = CompiledWhile(() => Assert.True(WarmBody()));
        long cold = CompiledWhile(() => Assert.True(ColdBody(System.Numerics.Matrix3x2.Identity)));
        // both compile their own body; the cold one also the dictionary's code it runs
        Assert.True(cold - warmed >= 4, $"cold {cold}, warmed {warmed}");
    }

    [Fact]
    public void Ready_to_run_images_are_told_from_il_only_assemblies()
    {
        Assert.True(JitWarmup.IsPrecompiled(typeof(object).Assembly)); // the framework ships precompiled
        Assert.False(JitWarmup.IsPrecompiled(typeof(JitWarmupTests).Assembly)); // a test build is IL only
    }
}

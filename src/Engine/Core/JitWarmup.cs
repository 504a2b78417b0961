using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of the given assemblies on worker threads while the game starts, so the frame
/// loop does not stop to compile a path the first time it runs (the first level, the first merge, the
/// first popup). What the workers have not reached yet is compiled on first use, as without them.
/// Open generic methods and types are left out (their code depends on the type arguments); the closed
/// generic types our fields and base classes are made of are compiled for their arguments.
/// </summary>
public static class JitWarmup
{
    static Thread[]? _workers;

    /// <summary>Methods compiled ahead so far (for the log and tests).</summary>
    public static int Prepared => Volatile.Read(ref _prepared);
    static int _prepared;

    /// <summary>Starts the workers once for the engine, its physics library and <paramref name="game"/>; later calls do nothing.</summary>
    public static void StartFor(params Assembly[] game) => Start(AssembliesFor(game));

    /// <summary>The physics library, the engine, then <paramref name="game"/>: what the warm-up compiles, in that order.</summary>
    public static Assembly[] AssembliesFor(params Assembly[] game) =>
        new[] { typeof(Jitter2.World).Assembly, typeof(JitWarmup).Assembly }.Concat(game).ToArray();

    /// <summary>
    /// Workers for a start: the first level is often under way within two seconds, and one worker took
    /// 2.5 s for ~15,000 methods; four do the ~23,000 (with the closed generic types) in about a second.
    /// The main thread and the art workers keep their cores.
    /// </summary>
    public static int WorkerCount => Math.Clamp(Environment.ProcessorCount - 2, 1, 4);

    /// <summary>Starts the workers once; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (_workers != null) return;
        var queue = new ConcurrentQueue<Type>(TypesOf(assemblies));
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        int running = WorkerCount;
        _workers = new Thread[running];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(() =>
            {
                while (queue.TryDequeue(out var type)) PrepareType(type);
                if (Interlocked.Decrement(ref running) == 0)
                    Log.Info($"[JitWarmup] {Prepared} methods compiled ahead by {_workers.Length} workers in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds:0.00} s");
            }) { IsBackground = true, Name = "jit warm-up " + i, Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    /// <summary>Compiles every method of <paramref name="assemblies"/> that can be compiled without type arguments, on this thread.</summary>
    public static int PrepareAll(IEnumerable<Assembly> assemblies)
    {
        int count = 0;
        foreach (var type in TypesOf(assemblies)) count += PrepareType(type);
        return count;
    }

    /// <summary>
    /// The types to compile, the game's play code first within each assembly: a player's first level is
    /// the first place a stop shows.
    /// </summary>
    static IEnumerable<Type> TypesOf(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types.Where(t => !t.ContainsGenericParameters).OrderBy(PlayFirst)) yield return type;
        }
    }

    static int PlayFirst(Type type) => type.Namespace switch
    {
        "Engine.Physics" or "Engine.Rendering" or "Morvela3D" => 0,
        _ => 1,
    };

    const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    static int PrepareType(Type type)
    {
        int count = PrepareMethods(type, null);
        // what the runtime asks of a component type the first time one is made (which callbacks it has,
        // which fields its copies remap) is reflection too: a level's first frame asked it of dozens
        if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract)
        {
            Component.MaskOf(type);
            ObjectCloner.Describe(type);
        }
        // the containers its fields are made of (a slot book of tiles, a sorted dictionary of ints):
        // their code is compiled for their type arguments, so the open types above never reach it
        foreach (var field in type.GetFields(All)) count += PrepareClosedGeneric(field.FieldType, 0);
        // and a generic base it is made from (the level's base class over its own item types)
        for (var b = type.BaseType; b != null; b = b.BaseType) count += PrepareClosedGeneric(b, 0);
        return count;
    }

    static int PrepareMethods(Type type, RuntimeTypeHandle[]? instantiation)
    {
        int count = 0;
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            var impl = method.GetMethodImplementationFlags();
            if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                count++;
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
        }
        return count;
    }

    // generic types whose code was compiled, by their shared form: every reference type argument shares
    // one body of code, so a dictionary of strings to tiles and one of strings to cards are one entry
    static readonly ConcurrentDictionary<string, bool> ClosedSeen = new();
    const int ClosedDepth = 3;

    static int PrepareClosedGeneric(Type type, int depth)
    {
        if (type.IsArray || type.IsByRef || type.IsPointer) type = type.GetElementType() ?? type;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters || depth > ClosedDepth) return 0;
        var args = type.GetGenericArguments();
        var key = type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", args.Select(a => a.IsValueType ? a.FullName : "ref")) + "]";
        if (!ClosedSeen.TryAdd(key, true)) return 0;
        int count = PrepareMethods(type, args.Select(a => a.TypeHandle).ToArray());
        foreach (var arg in args) count += PrepareClosedGeneric(arg, depth + 1);
        foreach (var field in type.GetFields(All)) count += PrepareClosedGeneric(field.FieldType, depth + 1);
        return count;
    }
}

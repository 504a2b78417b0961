using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of the given assemblies on a worker thread while the game starts, so the frame
/// loop does not stop to compile a path the first time it runs (the first level, the first merge, the
/// first popup). What the worker has not reached yet is compiled on first use, as without it. Generic
/// methods and methods of generic types are left out (their code depends on the type arguments).
/// </summary>
public static class JitWarmup
{
    static Thread? _worker;

    /// <summary>Methods compiled ahead so far (for the log and tests).</summary>
    public static int Prepared => Volatile.Read(ref _prepared);
    static int _prepared;

    /// <summary>Starts the worker once for the engine, its physics library and <paramref name="game"/>; later calls do nothing.</summary>
    public static void StartFor(params Assembly[] game) => Start(AssembliesFor(game));

    /// <summary>The engine, then <paramref name="game"/>, then the physics library: what the warm-up compiles.</summary>
    public static Assembly[] AssembliesFor(params Assembly[] game) =>
        new[] { typeof(JitWarmup).Assembly }.Concat(game).Append(typeof(Jitter2.World).Assembly).ToArray();

    /// <summary>Starts the worker once; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (_worker != null) return;
        _worker = new Thread(() => PrepareAll(assemblies)) { IsBackground = true, Name = "jit warm-up", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    /// <summary>Compiles every method of <paramref name="assemblies"/> that can be compiled without type arguments.</summary>
    public static int PrepareAll(IEnumerable<Assembly> assemblies)
    {
        int count = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    var impl = method.GetMethodImplementationFlags();
                    if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        count++;
                        Interlocked.Increment(ref _prepared);
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
                }
            }
        }
        Log.Info($"[JitWarmup] {count} methods compiled ahead in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds:0.00} s");
        return count;
    }
}

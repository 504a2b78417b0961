using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of the given assemblies on worker threads while the game starts, so the frame
/// loop does not stop to compile a path the first time it runs (the first level, the first merge, the
/// first popup). What the workers have not reached yet is compiled on first use, as without them.
/// Open generic methods and types are left out (their code depends on the type arguments); the closed
/// generic types our fields and base classes are made of are compiled for their arguments, and so is
/// the framework code each async method runs in.
/// An assembly that comes with ready-to-run code (the game's Release build) has its own methods left
/// to that code: only the generic code no image can hold is compiled here.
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
        var queue = new ConcurrentQueue<Func<int>>();
        // the generic code our method bodies name comes first: a ready-to-run image leaves most of it to
        // the compiler, and a first level ran into it (a dictionary of points, a sort of doubles)
        foreach (var assembly in assemblies) queue.Enqueue(() => { EnqueueInstantiations(assembly, queue); return 0; });
        foreach (var type in TypesOf(assemblies)) queue.Enqueue(() => Prepare(type));
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        int running = WorkerCount;
        _workers = new Thread[running];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(() =>
            {
                while (queue.TryDequeue(out var job)) job();
                if (Interlocked.Decrement(ref running) == 0)
                    Log.Info($"[JitWarmup] {Prepared} methods compiled ahead by {_workers.Length} workers in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds:0.00} s" +
                             $" ({assemblies.Count(IsPrecompiled)} of {assemblies.Length} assemblies came precompiled: only the generic code they lack was compiled)");
            }) { IsBackground = true, Name = "jit warm-up " + i, Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    /// <summary>Compiles every method of <paramref name="assemblies"/> that can be compiled without type arguments, on this thread.</summary>
    public static int PrepareAll(IEnumerable<Assembly> assemblies)
    {
        int count = 0;
        foreach (var type in TypesOf(assemblies)) count += Prepare(type);
        return count;
    }

    /// <summary>
    /// Compiles, on this thread, the closed generic code the assembly's method bodies name: each generic
    /// type made over a value type (a dictionary of strings to points) with what it runs inside, and each
    /// generic method made over one (an ordering of pairs by a float). Answers how many methods.
    /// </summary>
    public static int PrepareInstantiations(Assembly assembly)
    {
        var jobs = new ConcurrentQueue<Func<int>>();
        EnqueueInstantiations(assembly, jobs);
        int count = 0;
        while (jobs.TryDequeue(out var job)) count += job();
        return count;
    }

    /// <summary>
    /// Reads the generic instantiations the assembly's code names (its metadata lists each one once) and
    /// queues the compiling of those over a value type. A framework image holds only the instantiations
    /// the framework itself uses, and no image can hold one over another assembly's types; over reference
    /// types alone the shared code is in the generic's own image.
    /// </summary>
    static void EnqueueInstantiations(Assembly assembly, ConcurrentQueue<Func<int>> queue)
    {
        var (typeSpecs, methodSpecs) = ReadImage(assembly, pe =>
        {
            var metadata = pe.GetMetadataReader();
            return (metadata.GetTableRowCount(TableIndex.TypeSpec), metadata.GetTableRowCount(TableIndex.MethodSpec));
        }, (0, 0));
        var module = assembly.ManifestModule;

        for (int row = 1; row <= typeSpecs; row++)
        {
            int token = MetadataTokens.GetToken(MetadataTokens.TypeSpecificationHandle(row));
            if (Resolve(() => module.ResolveType(token)) is not { } type) continue;
            if (type.IsArray) type = type.GetElementType()!;
            if (!type.IsConstructedGenericType || type.ContainsGenericParameters || !HasValueTypeArgument(type)) continue;
            queue.Enqueue(() => PrepareClosedGeneric(type, 0, precompiled: true));
        }
        for (int row = 1; row <= methodSpecs; row++)
        {
            int token = MetadataTokens.GetToken(MetadataTokens.MethodSpecificationHandle(row));
            if (Resolve(() => module.ResolveMethod(token)) is not MethodInfo method || method.ContainsGenericParameters) continue;
            var declaring = method.DeclaringType;
            var arguments = (declaring?.GetGenericArguments() ?? Type.EmptyTypes).Concat(method.GetGenericArguments()).ToArray();
            if (!arguments.Any(IsOrHoldsValueType)) continue;
            queue.Enqueue(() => PrepareMethod(method, arguments));
        }
    }

    // a token whose instantiation names a generic parameter of the method or type it appears in has no
    // closed form outside it
    static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try { return resolve(); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or FileLoadException or MissingMemberException) { return null; }
    }

    static int PrepareMethod(MethodInfo method, Type[] arguments)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments.Select(a => a.TypeHandle).ToArray());
            Interlocked.Increment(ref _prepared);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException) { return 0; }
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
            // a generic async method's machine (a pool's get of some kind of item) runs one body for every
            // reference type argument: made for the arguments' own bounds, it is made for all of them
            foreach (var type in types.Where(t => t.IsGenericTypeDefinition && t.IsValueType && typeof(IAsyncStateMachine).IsAssignableFrom(t)))
                if (ForReferenceArguments(type) is { } shared) yield return shared;
        }
    }

    /// <summary>A generic type closed over reference types its parameters accept (their base type bound, else object); null when one takes only value types or another bound refuses.</summary>
    internal static Type? ForReferenceArguments(Type definition)
    {
        var parameters = definition.GetGenericArguments();
        var arguments = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            arguments[i] = p.GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass && !c.ContainsGenericParameters) ?? typeof(object);
        }
        try { return definition.MakeGenericType(arguments); }
        catch (ArgumentException) { return null; } // an interface or constructor bound the stand-in does not meet
    }

    static int PlayFirst(Type type) => type.Namespace switch
    {
        "Engine.Physics" or "Engine.Rendering" or "Morvela3D" => 0,
        _ => 1,
    };

    const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Whether the assembly's file carries native code made ahead of time (a ready-to-run image): its
    /// own methods then start from that code, and only generic code over types from other assemblies
    /// (which an image cannot hold) is left to compile.
    /// </summary>
    public static bool IsPrecompiled(Assembly assembly) => Precompiled.GetOrAdd(assembly, ReadIsPrecompiled);

    static readonly ConcurrentDictionary<Assembly, bool> Precompiled = new();

    static bool ReadIsPrecompiled(Assembly assembly) =>
        ReadImage(assembly, pe => pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 }, false);

    /// <summary>What <paramref name="read"/> finds in the assembly's file; <paramref name="none"/> for an assembly without one, or a file that cannot be read.</summary>
    static T ReadImage<T>(Assembly assembly, Func<PEReader, T> read, T none)
    {
        if (assembly.IsDynamic || string.IsNullOrEmpty(assembly.Location)) return none;
        try
        {
            using var file = File.OpenRead(assembly.Location);
            using var pe = new PEReader(file);
            return read(pe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException) { return none; }
    }

    /// <summary>Compiles what <paramref name="type"/> will run (see the class); answers how many methods.</summary>
    public static int Prepare(Type type)
    {
        bool precompiled = IsPrecompiled(type.Assembly);
        // a method the image holds already has its code: preparing it again only takes the workers' time
        int count = precompiled ? 0 : PrepareMethods(type, null);
        // an async method's state machine runs inside the framework's generic box and builder code made
        // for it, which no image holds: the first await of each async method compiled a dozen methods
        if (type.IsValueType && typeof(IAsyncStateMachine).IsAssignableFrom(type)) count += PrepareAsyncMachine(type);
        // what the runtime asks of a component type the first time one is made (which callbacks it has,
        // which fields its copies remap) is reflection too: a level's first frame asked it of dozens
        if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract)
        {
            Component.MaskOf(type);
            ObjectCloner.Describe(type);
        }
        // the containers its fields are made of (a slot book of tiles, a sorted dictionary of ints):
        // their code is compiled for their type arguments, so the open types above never reach it
        foreach (var field in type.GetFields(All)) count += PrepareClosedGeneric(field.FieldType, 0, precompiled);
        // and a generic base it is made from (the level's base class over its own item types)
        for (var b = type.BaseType; b != null; b = b.BaseType) count += PrepareClosedGeneric(b, 0, precompiled);
        return count;
    }

    static readonly Type? BuilderCore = typeof(AsyncTaskMethodBuilder).Assembly.GetType("System.Runtime.CompilerServices.AsyncMethodBuilderCore");

    /// <summary>
    /// The framework code an async method's state machine <paramref name="machine"/> runs in: its
    /// builder's start and await methods for the machine and each awaiter it holds, and the box that
    /// carries the machine across awaits.
    /// </summary>
    public static int PrepareAsyncMachine(Type machine)
    {
        var builderField = machine.GetField("<>t__builder", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (builderField == null) return 0;
        var awaiters = machine.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.Name.StartsWith("<>u__", StringComparison.Ordinal)).Select(f => f.FieldType).Distinct().ToArray();
        // the builder, the builders it runs on inside (a void method's on the untyped task one, that one
        // on the task-of-result one through the task it keeps), and the shared start code
        var builders = new List<Type>();
        AddBuilder(builders, builderField.FieldType);
        if (BuilderCore != null) builders.Add(BuilderCore);
        int count = 0;
        foreach (var builder in builders)
        {
            foreach (var method in builder.GetMethods(All))
            {
                if (!method.IsGenericMethodDefinition) continue;
                int arity = method.GetGenericArguments().Length;
                if (arity == 1) count += PrepareInstance(method, machine);
                else if (arity == 2) foreach (var awaiter in awaiters) count += PrepareInstance(method, awaiter, machine);
            }
            if (builder.IsConstructedGenericType && builder.GetNestedType("AsyncStateMachineBox`1", BindingFlags.NonPublic) is { } box)
            {
                try
                {
                    var closed = box.MakeGenericType(builder.GetGenericArguments()[0], machine);
                    count += PrepareMethods(closed, closed.GetGenericArguments().Select(a => a.TypeHandle).ToArray());
                }
                catch (ArgumentException) { }
            }
        }
        return count;
    }

    static void AddBuilder(List<Type> builders, Type builder)
    {
        if (builders.Contains(builder)) return;
        builders.Add(builder);
        foreach (var field in builder.GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            var type = field.FieldType;
            if (type.IsValueType && type.Namespace == builder.Namespace) AddBuilder(builders, type);
            else if (type.IsConstructedGenericType && type.GetGenericTypeDefinition() == typeof(Task<>))
                AddBuilder(builders, typeof(AsyncTaskMethodBuilder<>).MakeGenericType(type.GetGenericArguments()[0]));
        }
    }

    static int PrepareInstance(MethodInfo open, params Type[] arguments)
    {
        MethodInfo method;
        try { method = open.MakeGenericMethod(arguments); }
        // a method whose constraints the machine or awaiter does not meet is not one it calls
        catch (ArgumentException) { return 0; }
        return PrepareMethod(method, method.DeclaringType!.GetGenericArguments().Concat(arguments).ToArray());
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

    static int PrepareClosedGeneric(Type type, int depth, bool precompiled)
    {
        if (type.IsArray || type.IsByRef || type.IsPointer) type = type.GetElementType() ?? type;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters || depth > ClosedDepth) return 0;
        var args = type.GetGenericArguments();
        var key = type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", args.Select(a => a.IsValueType ? a.FullName : "ref")) + "]";
        if (!ClosedSeen.TryAdd(key, true)) return 0;
        int count = !precompiled || HasValueTypeArgument(type) ? PrepareMethods(type, args.Select(a => a.TypeHandle).ToArray()) : 0;
        foreach (var arg in args) count += PrepareClosedGeneric(arg, depth + 1, precompiled);
        foreach (var field in type.GetFields(All)) count += PrepareClosedGeneric(field.FieldType, depth + 1, precompiled);
        // a container made from another (a sorted dictionary's tree is a sorted set of its pairs) runs
        // the base's code, which its own declared methods do not list
        if (type.BaseType is { } b) count += PrepareClosedGeneric(b, depth + 1, precompiled);
        // and the types it hands out made for the same arguments (its enumerator, its key collection)
        foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != args.Length) continue;
            try { count += PrepareClosedGeneric(nested.MakeGenericType(args), depth + 1, precompiled); }
            catch (ArgumentException) { } // a constraint of its own the arguments do not meet
        }
        return count;
    }

    /// <summary>
    /// Whether a generic type's code is made for a value type among its arguments (a framework list of
    /// our structs, a dictionary of strings to points): an image holds such code only where its own
    /// assembly uses it, a framework one only for the framework's own uses. Reference type arguments
    /// share one body of code that the generic's own image holds.
    /// </summary>
    static bool HasValueTypeArgument(Type type) => type.GetGenericArguments().Any(IsOrHoldsValueType);

    static bool IsOrHoldsValueType(Type arg) =>
        arg.IsValueType || arg.IsConstructedGenericType && HasValueTypeArgument(arg) || arg.IsArray && IsOrHoldsValueType(arg.GetElementType()!);
}

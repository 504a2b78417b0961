/*
 * Keeps the drawing and physics libraries hidden behind the engine, and checks that a layer and
 * its name stay paired. One test walks the engine's visible types by reflection and lists each
 * place where a library type shows; another reads the game assembly's references from its
 * metadata. Both go by the assembly names in Libraries, so a newly wrapped library has to be added
 * there to be covered.
 */
using System.Reflection;
using Engine;
using Xunit;

namespace Tests.Engine;

/// <summary>The drawing and physics libraries stay inside the engine: the game sees only the engine's own types.</summary>
public class BoundaryTests
{
    static readonly string[] Libraries = { "Raylib-cs", "Jitter2" };

    /// <summary>
    /// Looks inside composite types: arrays, pointers and ref parameters are unwrapped to their
    /// element, and generics are searched by argument. A List of Body[] is thus followed to Body,
    /// whose assembly name decides.
    /// </summary>
    static bool FromLibrary(Type t)
    {
        if (t.HasElementType) return FromLibrary(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericArguments().Any(FromLibrary)) return true;
        return Libraries.Contains(t.Assembly.GetName().Name);
    }

    [Fact]
    public void No_public_engine_member_hands_out_a_library_type()
    {
        // NonPublic is needed to see protected members, which a game class could reach by
        // deriving. DeclaredOnly reports a member once, at the type that declares it.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var leaks = new List<string>();
        foreach (var t in typeof(Runtime).Assembly.GetTypes().Where(t => t.IsVisible))
        {
            if (t.BaseType != null && FromLibrary(t.BaseType)) leaks.Add($"{t} derives from {t.BaseType}");
            leaks.AddRange(t.GetInterfaces().Where(FromLibrary).Select(i => $"{t} implements {i}"));
            foreach (var m in t.GetMembers(all))
            {
                // Properties and events fall through to the empty case, but their accessors are
                // methods and are checked as such. Constructors have no return type, so void
                // stands in. Private and internal members may use library types freely.
                var types = m switch
                {
                    MethodBase mb when mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly =>
                        mb.GetParameters().Select(p => p.ParameterType).Append(mb is MethodInfo mi ? mi.ReturnType : typeof(void)),
                    FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly => new[] { f.FieldType },
                    _ => Array.Empty<Type>(),
                };
                if (types.Any(FromLibrary)) leaks.Add($"{t}.{m.Name}");
            }
        }
        // Leaks are gathered first, so one failure shows the whole list.
        Assert.Empty(leaks);
    }

    [Fact]
    public void The_game_uses_the_libraries_only_through_the_engine()
    {
        var references = ReadReferences(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        // Also proves that the references were really read; an empty list would pass the next
        // check on its own.
        Assert.Contains("Engine", references);
        Assert.DoesNotContain(references, r => Libraries.Contains(r));
    }

    /// <summary>
    /// Reads names from the file's metadata without loading the assembly. ToArray matters: a lazy
    /// query would run after the reader and stream are disposed.
    /// </summary>
    static string[] ReadReferences(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToArray();
    }

    [Fact]
    public void A_layer_keeps_its_one_name()
    {
        Layers.Define(20, "BoundaryProbe");
        Layers.Define(20, "BoundaryProbe"); // again the same: harmless
        Assert.Equal(1 << 20, Layers.GetMask("BoundaryProbe"));
        // The pairing holds both ways: a layer cannot take a second name, nor a name a second
        // layer.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(20, "SomethingElse"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(21, "BoundaryProbe"));
        // Each layer is one bit of a 32-bit mask, so 31 is the highest.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "TooHigh"));
    }
}

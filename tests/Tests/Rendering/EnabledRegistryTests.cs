/*
 * Checks that a component type's registry lists exactly the components whose objects are active in
 * the hierarchy. Both tests pass SwitchAtRandom one delegate that adds a component and one that
 * copies the registry into a list through Listed. After every random toggle the list is read again
 * and compared with the objects' own state.
 */
using Engine;
using Engine.Rendering;
using Xunit;

namespace Tests.Rendering;

public class EnabledRegistryTests : EngineTest
{
    [Fact]
    public void Renderers_switched_on_and_off_in_any_order_are_listed_once_each_while_enabled() =>
        SwitchAtRandom(go => go.AddComponent<MeshRenderer>(), () => Listed(MeshRenderer.Registry.Count, i => MeshRenderer.Registry[i]));

    [Fact]
    public void Emitters_switched_on_and_off_in_any_order_are_listed_once_each_while_enabled() =>
        SwitchAtRandom(go => go.AddComponent<ParticleEmitter>(), () => Listed(ParticleEmitter.Registry.Count, i => ParticleEmitter.Registry[i]));

    static List<T> Listed<T>(int count, Func<int, T> at) => Enumerable.Range(0, count).Select(at).ToList();

    static void SwitchAtRandom<T>(Func<GameObject, T> add, Func<List<T>> listed) where T : Component
    {
        // The fixed seed repeats the same toggles on each run, so a failure can be replayed.
        var rng = new Random(3);
        var all = Enumerable.Range(0, 30).Select(i => add(new GameObject("C" + i))).ToList();
        // a copy of an enabled one arrives with its template's place in the list, and must get its own
        all.Add(GameObject.Instantiate(all[0].GameObject).GetComponent<T>()!);
        for (int step = 0; step < 300; step++)
        {
            var go = all[rng.Next(all.Count)].GameObject;
            go.SetActive(!go.ActiveSelf);
            var now = listed();
            // Comparing counts catches a double entry, which the set comparison below would hide.
            Assert.Equal(now.Count, now.Distinct().Count());
            Assert.Equal(all.Where(c => c.GameObject.ActiveInHierarchy).ToHashSet(), now.ToHashSet());
        }
    }
}

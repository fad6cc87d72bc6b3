/*
 * Destroys 400 of 500 tagged objects in one frame and checks that the lookups by tag and by name,
 * the parent's child list and the engine's object count agree on the 100 left. The list kept,
 * filled in creation order, is the expected answer for the lookups.
 */
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Objects;

/// <summary>Lookups and counts while many objects are destroyed at once, as a scene's unload does.</summary>
public sealed class ObjectRegistryTests
{
    [Fact]
    public void DestroyingMostOfManyObjects_LeavesTheSurvivorsFoundInTheirOrder_AndCounted()
    {
        using var t = new TestEngine();
        int before = t.Engine.ObjectCount;
        var parent = new GameObject("parent");
        var kept = new List<GameObject>();
        for (int i = 0; i < 500; i++)
        {
            // Every object shares its name with others; a fifth survive.
            var go = new GameObject($"n{i % 7}", i % 2 == 0 ? parent.transform : null) { tag = "Crate" };
            if (i % 5 == 3) kept.Add(go);
            else Hedgerow.Engine.Objects.Object.Destroy(go);
        }
        t.RunFrames(1);

        Assert.Equal(before + 1 + kept.Count, t.Engine.ObjectCount);
        Assert.Equal(kept, GameObject.FindGameObjectsWithTag("Crate"));
        Assert.Same(kept[0], GameObject.FindWithTag("Crate"));
        Assert.Same(kept.First(g => g.name == "n2"), GameObject.Find("n2"));
        Assert.Equal(kept.Where(g => g.transform.parent != null).Select(g => g.transform), parent.transform.children);

        // Kept indices end in 3 or 8; the 50 even ones hang under parent and go with it, so the 50
        // odd ones, made as roots, remain.
        var roots = kept.Where(g => g.transform.parent == null).ToList();
        Hedgerow.Engine.Objects.Object.Destroy(parent);
        t.RunFrames(1);
        Assert.Equal(roots, GameObject.FindGameObjectsWithTag("Crate"));
        Assert.Equal(before + roots.Count, t.Engine.ObjectCount);
    }
}

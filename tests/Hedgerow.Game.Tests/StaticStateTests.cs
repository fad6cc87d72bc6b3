using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hedgerow.Game.Tests;

/// <summary>The game and the engine keep a run's state in the engine, never in a plain static that two runs would share.</summary>
public sealed class StaticStateTests
{
    // The engine's frame cache: thread-static and set only while that engine steps a frame on the thread.
    private static readonly string[] Allowed = ["Hedgerow.Engine.Engine._stepping"];

    [Fact]
    public void NoTypeHoldsAWritableStatic_ButThroughTheEngine()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(Scenes.GameScenes).Assembly, typeof(Engine.Engine).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!field.IsInitOnly && !field.IsLiteral && !Allowed.Contains($"{type.FullName}.{field.Name}"))
                        found.Add($"{type.FullName}.{field.Name}");
                }
            }
        Assert.True(found.Count == 0, "Writable statics (make them an EngineLocal<T> or per-engine service):\n" + string.Join("\n", found.Order()));
    }
}

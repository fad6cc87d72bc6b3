using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hedgerow.Game.ChapterManagement;

/// <summary>
/// Compiles the game's, the engine's and the physics library's code on a worker thread while the first level loads.
/// Otherwise each path a fight takes for the first time is compiled in the middle of a frame, and every such
/// compile puts off the runtime's optimising of the code already hot, so the first fight of a run ran at about
/// twice the cost of a later one.
/// </summary>
internal static class CodeWarmUp
{
    // Once per process: compiled code is the process's, whichever engine runs.
    private static readonly Lazy<System.Threading.Tasks.Task<int>> Started = new(() => System.Threading.Tasks.Task.Run(CompileAll), LazyThreadSafetyMode.ExecutionAndPublication);

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts the compiling if no level started it yet; the level goes on loading meanwhile. Gives how many methods were compiled.</summary>
    public static System.Threading.Tasks.Task<int> Start() => Started.Value;

    /// <summary>
    /// Waits for the compiling, starting it if no level did. The runtime starts counting calls to optimise the hot code
    /// only once it has met no new method for a while, and each method compiled here is one it meets: a fight that
    /// starts while this still runs is played in unoptimised code. A fault in the worker does not stop the level.
    /// </summary>
    public static void Finish() => ((IAsyncResult)Start()).AsyncWaitHandle.WaitOne();

    private static int CompileAll()
    {
        int compiled = 0;
        foreach (var assembly in new[] { typeof(CodeWarmUp).Assembly, typeof(Engine.Engine).Assembly, typeof(Jitter2.World).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var type in types)
            {
                // Open generic code has no one body to compile.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Compile(method);
                foreach (var ctor in type.GetConstructors(Declared)) compiled += Compile(ctor);
            }
        }
        return compiled;
    }

    /// <summary>Compiles one method ahead of its first call; gives 1 when it did.</summary>
    internal static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return 0;
        try
        {
            var handle = method.MethodHandle;
            // A method that implements an interface gets its entry point only when one is asked for; without one the
            // runtime takes it for compiled and leaves it to its first call.
            handle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(handle);
            return 1;
        }
        // A method the runtime will not compile ahead (one that needs a generic context, say) is compiled on first call.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            return 0;
        }
    }
}

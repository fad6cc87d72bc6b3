using System.Runtime.CompilerServices;

// Each test runs its own engine (per thread of control) and its own SDK scope, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Hedgerow.Game.Tests;

internal static class TestAssembly
{
    // A test that touches the SDK before its run isolates it would share that state with the tests beside it: fail it.
    [ModuleInitializer]
    internal static void RequireSdkIsolation() => TeskDunmo.Foundation.SdkScope.IsolationRequired = true;
}

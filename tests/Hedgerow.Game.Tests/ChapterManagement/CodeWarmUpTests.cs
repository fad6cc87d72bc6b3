using System.Reflection;
using Hedgerow.Game.ChapterManagement;

namespace Hedgerow.Game.Tests.ChapterManagement;

public sealed class CodeWarmUpTests
{
    // Every level load asks for it: the first starts the work, the later ones get the same work, and whatever the
    // runtime refuses to compile ahead leaves the rest compiled rather than failing the worker.
    [Fact]
    public async System.Threading.Tasks.Task EveryLevelLoad_SharesOneCompile_ThatEndsWithoutFault()
    {
        var first = CodeWarmUp.Start();
        var again = CodeWarmUp.Start();

        Assert.Same(first, again);
        int compiled = await first.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(compiled > 0, "it compiled something");
    }

    // The level waits for the work before its fight; once waited for, it is done.
    [Fact]
    public void Finish_ReturnsOnceTheCompileIsDone()
    {
        CodeWarmUp.Finish();

        Assert.True(CodeWarmUp.Start().IsCompleted);
    }

    public interface IHit { int Hit(int damage); }

    public class Base { public virtual int Armour(int damage) => damage - 1; }

    // Each method is called by no test, so the only compile it gets is the warm-up's.
    public sealed class Target : Base, IHit
    {
        public int Plain(int damage) => damage * 2;
        public int Hit(int damage) => damage * 3;
        public override int Armour(int damage) => damage - 2;
        public static int Stagger(int damage) => damage / 2;
    }

    public sealed class Explicit : IHit
    {
        int IHit.Hit(int damage) => damage * 4;
    }

    // An interface implementation was left uncompiled by the runtime until its first call, mid-fight.
    [Theory]
    [InlineData(typeof(Target), "Plain")]
    [InlineData(typeof(Target), "Hit")]
    [InlineData(typeof(Target), "Armour")]
    [InlineData(typeof(Target), "Stagger")]
    [InlineData(typeof(Explicit), "Hedgerow.Game.Tests.ChapterManagement.CodeWarmUpTests.IHit.Hit")]
    public void Compile_CompilesTheMethodBeforeItsFirstCall(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        int compiled = CodeWarmUp.Compile(method);

        Assert.Equal(1, compiled);
        Assert.True(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) > before, $"{type.Name}.{name} was compiled");
    }
}

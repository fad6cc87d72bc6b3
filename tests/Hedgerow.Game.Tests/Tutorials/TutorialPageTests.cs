using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Tutorials;

namespace Hedgerow.Game.Tests.Tutorials;

public sealed class TutorialPageTests
{
    /// <summary>A random source whose float draw sits at a fixed share of its range.</summary>
    private sealed class FixedShare(float share) : IRandomSource
    {
        public int Range(int min, int maxExclusive) => min;
        public int RangeInclusive(int min, int maxInclusive) => min;
        public float Range(float a, float b) => a + (b - a) * share;
    }

    private sealed class Host : MonoBehaviour { }

    [Theory]
    // share 0.5: 1/25 + 0.03 = 0.07 s a letter; a space waits three letters.
    [InlineData("ab c", 0f, 0.5f, 0.07f * 6)]
    // Spaces only: each still waits three letters (share 1: 0.09 s a letter).
    [InlineData("   ", 0.5f, 1f, 0.5f + 0.09f * 9)]
    // An empty line ends after its delay with nothing typed.
    [InlineData("", 0.5f, 0f, 0.5f)]
    public void TypedLine_LastsItsDelayPlusOneDrawnPacePerLetter(string line, float delay, float share, float expected)
    {
        using var test = new GameTestEngine();
        var text = new GameObject("Line", null, new RectTransform()).AddComponent<Text>();
        text.text = "";
        var host = new GameObject("Host").AddComponent<Host>();
        float endedAt = -1f;
        float start = 0f;
        IEnumerator Typing()
        {
            start = Time.time;
            yield return TutorialPage.WriteSequence(text, line, TutorialPage.Speed, delay, new FixedShare(share));
            endedAt = Time.time - start;
        }
        host.StartCoroutine(Typing());
        float halfway = -1f;
        test.Host.RunUntil(() =>
        {
            if (halfway < 0f && line.Length > 1 && text.text.Length == line.Length / 2) halfway = Time.time - start;
            return endedAt >= 0f;
        }, 600);
        Assert.Equal(line, text.text);
        Assert.InRange(endedAt, expected - 1e-3f, expected + 1f / 60f + 1e-3f);
        // One pace for the whole line: the first half of "ab c" is typed by 2 letters' time.
        if (line == "ab c") Assert.InRange(halfway, 0.14f - 1e-3f, 0.14f + 1f / 60f + 1e-3f);
    }
}

/*
 * Exercises a text input field through simulated clicks, keys and typed characters, and checks the
 * text, events, focus, hint and caret that follow. Each test makes its own Fixture, which starts
 * an engine, builds a canvas with the field and a separate button, and runs one frame. Input goes
 * in through T.Host and reaches the field once a click has focused it, so tests call Focus before
 * typing. The Changes and Ends lists record the field's two events in order, so tests can check
 * how often they fired as well as what they carried.
 */
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Created by a field initialiser, so the engine exists before the constructor body builds
        /// any objects in it.
        /// </summary>
        public readonly TestEngine T = new();
        public readonly InputField Field;
        public readonly global::Hedgerow.Engine.UI.Text Label;
        public readonly global::Hedgerow.Engine.UI.Text Hint;
        public readonly RectTransform Caret;
        public readonly (Button Button, Counter Clicks) Other;
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();

        public Fixture(InputContentType type = InputContentType.Standard, int limit = 16)
        {
            var canvas = UiBuilder.Canvas();
            var rt = UiBuilder.Rect("Field", canvas, new Vector2(0, 300), new Vector2(600, 120));
            rt.gameObject.AddComponent<Image>();
            Label = UiBuilder.Rect("Text", rt, Vector2.Zero, new Vector2(560, 100)).gameObject.AddComponent<global::Hedgerow.Engine.UI.Text>();
            Hint = UiBuilder.Rect("Hint", rt, Vector2.Zero, new Vector2(560, 100)).gameObject.AddComponent<global::Hedgerow.Engine.UI.Text>();
            Hint.text = "Your name";
            Caret = UiBuilder.Rect("Caret", Label.transform, Vector2.Zero, new Vector2(4, 50));
            // The caret lies over the field, so it must not take the click meant to focus it.
            Caret.gameObject.AddComponent<Image>().raycastTarget = false;
            Field = rt.gameObject.AddComponent<InputField>();
            Field.textComponent = Label;
            Field.placeholder = Hint;
            Field.caret = Caret;
            Field.contentType = type;
            Field.characterLimit = limit;
            Field.onValueChanged.AddListener(Changes.Add);
            Field.onEndEdit.AddListener(Ends.Add);
            // Placed 700 units below the field, with both 120 high, so a click on one cannot land
            // on the other.
            Other = UiBuilder.Button("Other", canvas, new Vector2(0, -400), new Vector2(300, 120));
            // Lets the new components go through one frame before the test sends input.
            T.Host.RunFrames(1);
        }

        public void Focus() => T.Host.Click(UiBuilder.Center((RectTransform)Field.transform));

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Characters are filtered one by one, so "a&lt;b&gt;c" keeps the b between the brackets. The
    /// multiplication and division signs go although they sit among the accented letters in
    /// Unicode; that text has 14 characters, so the limit of 16 is not what drops them. In integer
    /// mode a minus stays only at the front, and it counts towards the limit: "-1234" at 3 gives
    /// "-12".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 16, "Jörg Weiß-2!", "Jörg Weiß-2!")]
    [InlineData(InputContentType.Standard, 16, "a<b>c\t", "abc")]
    [InlineData(InputContentType.Standard, 5, "Gustav", "Gusta")]
    [InlineData(InputContentType.Standard, 16, "Ça va? ÆØÅ é×÷", "Ça va? ÆØÅ é")]
    [InlineData(InputContentType.IntegerNumber, 16, "-12a3", "-123")]
    [InlineData(InputContentType.IntegerNumber, 16, "4-5", "45")]
    [InlineData(InputContentType.IntegerNumber, 3, "-1234", "-12")]
    public void Typing_KeepsOnlyTheAllowedCharacters_UpToTheLimit(InputContentType type, int limit, string typed, string expected)
    {
        using var f = new Fixture(type, limit);
        f.Focus();
        f.T.Host.Type(typed);

        Assert.Equal(expected, f.Field.text);
        Assert.Equal(expected, f.Label.text);
        // Looks at the last event alone, so the test does not fix how many changes one run of
        // typing raises.
        Assert.Equal(expected, f.Changes[^1]);
        Assert.Empty(f.Ends);
    }

    [Fact]
    public void Characters_GoNowhere_UntilAClickFocusesTheField()
    {
        using var f = new Fixture();
        f.T.Host.Type("lost");
        Assert.Equal("", f.Field.text);
        Assert.True(f.Hint.enabled);

        f.Focus();
        Assert.True(f.Field.isFocused);
        f.T.Host.Type("Ada");
        // The earlier "lost" was dropped, not held back until focus, or the text would be
        // "lostAda".
        Assert.Equal("Ada", f.Field.text);
        Assert.False(f.Hint.enabled);
        // Three characters sent by one Type call raise a single event with the whole text.
        Assert.Equal(new[] { "Ada" }, f.Changes);
    }

    [Fact]
    public void Backspace_DeletesTheLastCharacter_AndRepeatsWhileHeld()
    {
        using var f = new Fixture();
        f.Focus();
        f.T.Host.Type("abcdefghij");
        f.T.Host.TapKey(KeyCode.Backspace);
        Assert.Equal("abcdefghi", f.Field.text);

        // Held past the delay, it goes on deleting; an empty text stays empty.
        f.T.Host.Key(KeyCode.Backspace, true);
        f.T.Host.RunSeconds(InputField.RepeatDelay + 3 * InputField.RepeatInterval + 0.02f);
        f.T.Host.Key(KeyCode.Backspace, false);
        f.T.Host.RunFrames(1);
        // Nine letters were left, so 4 or 5 remaining means 4 or 5 deletions. The range allows for
        // where the frames fall against the repeat timer.
        Assert.InRange(f.Field.text.Length, 4, 5);

        f.T.Host.Key(KeyCode.Backspace, true);
        f.T.Host.RunSeconds(2f);
        f.T.Host.Key(KeyCode.Backspace, false);
        f.T.Host.RunFrames(1);
        Assert.Equal("", f.Field.text);
        Assert.True(f.Hint.enabled);
        Assert.Equal("", f.Changes[^1]);
    }

    [Fact]
    public void Enter_EndsEditing_Once_AndLaterTypingIsIgnored()
    {
        using var f = new Fixture();
        f.Focus();
        f.T.Host.Type("Kurt");
        f.T.Host.TapKey(KeyCode.Return);
        f.T.Host.Type("x");

        Assert.False(f.Field.isFocused);
        Assert.Equal(new[] { "Kurt" }, f.Ends);
        Assert.Equal("Kurt", f.Field.text);
        Assert.Null(UiSystem.Current.FocusedInputField);
    }

    /// <summary>
    /// An ordinary script that counts the frames in which it sees Escape go down, as a page
    /// listening for that key would.
    /// </summary>
    private sealed class EscapeProbe : global::Hedgerow.Engine.Objects.MonoBehaviour
    {
        public int seen;

        protected override void Update()
        {
            if (global::Hedgerow.Engine.Input.Input.GetKeyDown(KeyCode.Escape)) seen++;
        }
    }

    [Fact]
    public void Escape_WhileTyping_OnlyEndsTheTyping_ThenReachesThePagesAgain()
    {
        using var f = new Fixture();
        var probe = new global::Hedgerow.Engine.Objects.GameObject("Pause").AddComponent<EscapeProbe>();
        f.Focus();
        f.T.Host.Type("Kurt");
        f.T.Host.TapKey(KeyCode.Escape);

        Assert.False(f.Field.isFocused);
        Assert.Equal(new[] { "Kurt" }, f.Ends);
        // The field used up the first Escape, so the script saw no press; with editing over, the
        // second one gets through.
        Assert.Equal(0, probe.seen);

        f.T.Host.TapKey(KeyCode.Escape);
        Assert.Equal(1, probe.seen);
    }

    [Fact]
    public void APressElsewhere_EndsEditing_AndStillClicksWhatWasPressed()
    {
        using var f = new Fixture();
        f.Focus();
        f.T.Host.Type("Emil");
        // A second click on the field itself keeps it focused.
        f.Focus();
        Assert.True(f.Field.isFocused);

        f.T.Host.Click(UiBuilder.Center((RectTransform)f.Other.Button.transform));
        Assert.False(f.Field.isFocused);
        Assert.Equal(new[] { "Emil" }, f.Ends);
        Assert.Equal(1, f.Other.Clicks.Count);

        // A press on empty screen ends editing too.
        f.Focus();
        f.T.Host.Click(new Vector2(5, 5));
        Assert.False(f.Field.isFocused);
        // Nothing was typed after the second focus, so the end event fires even when the text has
        // not changed.
        Assert.Equal(2, f.Ends.Count);
    }

    [Fact]
    public void PresetText_IsFilteredAndShown_WithoutAChangeEvent()
    {
        using var f = new Fixture(InputContentType.Standard, 8);
        f.Field.SetTextWithoutNotify("<b>Player12345</b>");
        // The filter runs before the limit: without its brackets the text is "bPlayer12345/b", and
        // its first 8 characters are "bPlayer1". Cutting first would have left "bPlaye".
        Assert.Equal("bPlayer1", f.Field.text);
        Assert.Empty(f.Changes);

        // Unlike the call above, the property setter raises the change event.
        f.Field.text = "Otto";
        f.T.Host.RunFrames(1);
        Assert.Equal(new[] { "Otto" }, f.Changes);
        Assert.Equal("Otto", f.Label.text);
        Assert.False(f.Hint.enabled);
        Assert.False(f.Label.supportRichText);
    }

    [Fact]
    public void Caret_ShowsAfterTheText_AndBlinksOnlyWhileFocused()
    {
        using var f = new Fixture();
        Assert.False(f.Caret.gameObject.activeSelf);
        f.Focus();
        f.T.Host.Type("abc");
        Assert.True(f.Caret.gameObject.activeSelf);
        // The caret stands at the measured width of the text in the label's font size, plus the
        // field's gap.
        float expected = UiSystem.Current.TextMeasurer.Width("abc", f.Label.fontSize) + f.Field.caretGap;
        Assert.Equal(expected, f.Caret.anchoredPosition.X, 3);

        var seen = new HashSet<bool>();
        for (int i = 0; i < 80; i++)
        {
            f.T.Host.RunFrames(1);
            seen.Add(f.Caret.gameObject.activeSelf);
        }
        // Both states turned up within the 80 frames, so the caret was shown and hidden at least
        // once.
        Assert.Equal(2, seen.Count);

        f.T.Host.TapKey(KeyCode.Return);
        f.T.Host.RunSeconds(1.5f);
        Assert.False(f.Caret.gameObject.activeSelf);
    }

    /// <summary>
    /// An empty text or a lone minus holds no number and gives the fallback. Numbers too long for
    /// an int go to its nearest end; their fallback of 0 proves that the result was clamped and not
    /// replaced.
    /// </summary>
    [Theory]
    [InlineData("25", 7, 25)]
    [InlineData("-40", 7, -40)]
    [InlineData("", 7, 7)]
    [InlineData("-", 7, 7)]
    [InlineData("99999999999", 0, int.MaxValue)]
    [InlineData("-9999999999999999", 0, int.MinValue)]
    public void IntegerMode_ReadsTheNumber_ClampedToTheIntegerRange(string text, int fallback, int expected)
    {
        using var f = new Fixture(InputContentType.IntegerNumber);
        f.Field.SetTextWithoutNotify(text);
        Assert.Equal(expected, f.Field.ReadInt(fallback));
    }

    [Fact]
    public void FocusingASecondField_EndsTheFirst_AndDisablingEndsEditing()
    {
        using var f = new Fixture();
        var second = UiBuilder.Rect("Second", f.Field.transform.parent!, new Vector2(0, 0), new Vector2(600, 120));
        second.gameObject.AddComponent<Image>();
        var field2 = second.gameObject.AddComponent<InputField>();
        f.T.Host.RunFrames(1);
        f.Focus();
        f.T.Host.Click(UiBuilder.Center(second));
        f.T.Host.Type("zwei");

        Assert.False(f.Field.isFocused);
        // Typing went to the second field alone.
        Assert.Equal("", f.Field.text);
        Assert.Equal("zwei", field2.text);
        Assert.Same(field2, UiSystem.Current.FocusedInputField);

        var ended = new List<string>();
        field2.onEndEdit.AddListener(ended.Add);
        second.gameObject.SetActive(false);
        // No frame runs after SetActive, so the end event must fire during that call.
        Assert.Equal(new[] { "zwei" }, ended);
        Assert.Null(UiSystem.Current.FocusedInputField);
    }
}

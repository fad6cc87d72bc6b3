using System.Text;

namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// Typing a text letter by letter without ever showing half a rich-text tag: a tag such as &lt;color=#FFD72D&gt;
/// appears whole with the letter after it, and the open tags are closed so the shown part always parses.
/// </summary>
public static class RichTextTyping
{
    /// <summary>The number of visible letters: the text without its tags.</summary>
    public static int VisibleLength(string text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TagEnd(text, i) is int end)
            {
                i = end;
                continue;
            }
            count++;
        }
        return count;
    }

    /// <summary>The first <paramref name="letters"/> visible letters with every tag before them, open tags closed.</summary>
    public static string Prefix(string text, int letters)
    {
        var shown = new StringBuilder();
        var open = new Stack<string>();
        int count = 0;
        for (int i = 0; i < text.Length && count < letters; i++)
        {
            if (text[i] == '<' && TagEnd(text, i) is int end)
            {
                var tag = text.Substring(i, end - i + 1);
                shown.Append(tag);
                var name = TagName(tag);
                if (tag.StartsWith("</", StringComparison.Ordinal)) { if (open.Count > 0) open.Pop(); }
                else if (!tag.EndsWith("/>", StringComparison.Ordinal)) open.Push(name);
                i = end;
                continue;
            }
            shown.Append(text[i]);
            count++;
        }
        while (open.Count > 0) shown.Append("</").Append(open.Pop()).Append('>');
        return shown.ToString();
    }

    private static int? TagEnd(string text, int start)
    {
        int end = text.IndexOf('>', start + 1);
        if (end < 0) return null;
        // Only a name-like tag is markup; "a < b > c" stays text.
        int nameStart = start + 1 + (start + 1 < text.Length && text[start + 1] == '/' ? 1 : 0);
        return nameStart < end && char.IsLetter(text[nameStart]) ? end : null;
    }

    private static string TagName(string tag)
    {
        int s = tag.StartsWith("</", StringComparison.Ordinal) ? 2 : 1;
        int e = s;
        while (e < tag.Length && char.IsLetter(tag[e])) e++;
        return tag[s..e];
    }
}

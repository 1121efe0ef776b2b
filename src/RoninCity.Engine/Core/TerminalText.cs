using System.Text;

namespace RoninCity.Engine;

/// <summary>
/// Text bound for a terminal with its control characters written out ("\x1B"), so a name taken from a file (a scene
/// file, a button path in a recording) can neither clear the screen, set the title nor move the cursor. Line breaks
/// and tabs are kept.
/// </summary>
public static class TerminalText
{
    public static bool NeedsEscape(char c) => (c < ' ' && c is not '\n' and not '\t') || c is >= '\u007F' and <= '\u009F';

    /// <summary>The text with each control character as \xNN; the same string when it has none.</summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 8);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (NeedsEscape(c)) b.Append("\\x").Append(((int)c).ToString("X2"));
            else b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>A writer that escapes what it passes on to <paramref name="inner"/> (see <see cref="Escape"/>).</summary>
    public static TextWriter Writer(TextWriter inner) => inner is EscapingWriter ? inner : new EscapingWriter(inner);

    private sealed class EscapingWriter(TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;
        public override IFormatProvider FormatProvider => inner.FormatProvider;

        public override void Write(char value)
        {
            if (NeedsEscape(value)) inner.Write("\\x" + ((int)value).ToString("X2"));
            else inner.Write(value);
        }

        public override void Write(string? value)
        {
            if (value != null) inner.Write(Escape(value));
        }

        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

        public override void WriteLine(string? value)
        {
            Write(value);
            inner.WriteLine();
        }

        public override void WriteLine() => inner.WriteLine();

        public override void Flush() => inner.Flush();

        public override string ToString() => inner.ToString() ?? "";
    }
}

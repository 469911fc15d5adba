using System.Text;

namespace Touchline.Platform;

/// <summary>
/// Text from outside the program (a file, a download, a replay) made safe for a log line or a
/// terminal: a control character could forge a line or send the terminal an escape sequence.
/// Line breaks and tabs become spaces, every other control character a '?'.
/// </summary>
public static class PrintableText
{
    /// <summary>The line as it may be written: the same string when there was nothing to change.</summary>
    public static string Line(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int first = FirstUnprintable(text, keepLineBreaks: false);
        return first < 0 ? text : Replace(text, first, keepLineBreaks: false);
    }

    /// <summary>Text of several lines (the help) as it may be printed: line breaks kept, other control characters replaced.</summary>
    public static string Lines(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int first = FirstUnprintable(text, keepLineBreaks: true);
        return first < 0 ? text : Replace(text, first, keepLineBreaks: true);
    }

    private static bool IsUnprintable(char c, bool keepLineBreaks) =>
        (char.IsControl(c) || c is '\u2028' or '\u2029') && !(keepLineBreaks && c is '\n' or '\r' or '\t');

    private static int FirstUnprintable(string text, bool keepLineBreaks)
    {
        for (int i = 0; i < text.Length; i++) if (IsUnprintable(text[i], keepLineBreaks)) return i;
        return -1;
    }

    private static string Replace(string text, int first, bool keepLineBreaks)
    {
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsUnprintable(c, keepLineBreaks)) sb.Append(c);
            else sb.Append(char.IsWhiteSpace(c) ? ' ' : '?');
        }
        return sb.ToString();
    }
}

/// <summary>
/// A terminal stream that passes on no control character but line breaks and tabs, so nothing a
/// message quotes (a file's name, a replay's text) reaches the terminal raw.
/// </summary>
public sealed class PrintableWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => inner.Write(Printable(value));

    public override void Write(string? value) => inner.Write(PrintableText.Lines(value));

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void WriteLine(string? value) => inner.WriteLine(PrintableText.Lines(value));

    public override void WriteLine() => inner.WriteLine();

    public override void Flush() => inner.Flush();

    private static char Printable(char c) =>
        c is '\n' or '\r' or '\t' || !(char.IsControl(c) || c is '\u2028' or '\u2029') ? c : '?';
}

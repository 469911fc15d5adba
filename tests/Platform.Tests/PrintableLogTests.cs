using System.Text.Json;

namespace Touchline.Platform.Tests;

/// <summary>
/// What comes from outside (a downloaded document's error, a file's keys, a server's status line)
/// reaches the log only as plain text: no control character can forge a line or send a terminal
/// an escape sequence.
/// </summary>
public class PrintableLogTests
{
    private const string Hostile = "key\u001b[2J\u001b]0;owned\u0007\r\n2027-01-01 00:00:00 Forged line\u0000\u2028end";

    private static void AssertPlain(string text, string what)
    {
        foreach (char c in text)
            Assert.False(char.IsControl(c) && c is not '\n' and not '\r' || c is '\u2028' or '\u2029', $"{what} holds U+{(int)c:X4}: {text}");
    }

    /// <summary>A log on disk after the lines: one line of the file per line written, every one plain.</summary>
    private static string[] FileLines(string path) => File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public sealed class Doc
    {
        public int Number;
    }

    [Fact]
    public void Control_characters_in_a_line_are_replaced_once_where_it_is_written_and_the_line_stays_one_line()
    {
        var folder = Directory.CreateTempSubdirectory("touchline-log").FullName;
        var path = Path.Combine(folder, "touchline.log");
        var log = new DiagnosticLog(path, toStandardError: false);
        log.Write("plain line");
        log.Write("quoted: " + Hostile);
        log.Notice(Hostile);
        Assert.Equal(3, FileLines(path).Length);
        foreach (var line in FileLines(path)) AssertPlain(line.TrimEnd('\r'), "the log file");
        foreach (var line in log.RecentLines) AssertPlain(line, "the log in memory");
        Assert.Contains("key?[2J?]0;owned?  2027-01-01 00:00:00 Forged line? end", log.RecentLines[1]);
        Assert.Same("plain line", log.RecentLines[0]);
    }

    [Fact]
    public void A_hostile_document_and_a_hostile_supplied_file_leave_the_log_plain()
    {
        var folder = Directory.CreateTempSubdirectory("touchline-hostile-log").FullName;
        var path = Path.Combine(folder, "touchline.log");
        var log = new DiagnosticLog(path, toStandardError: false);

        // The JSON error quotes the document's own property name.
        var document = "{\"Number\": 1, " + JsonSerializer.Serialize(Hostile) + ": [}";
        Assert.False(JsonRecord.TryRead<Doc>(document, out _, log));

        // Keys whose values are not texts are named in the log.
        var supplied = Path.Combine(folder, SuppliedSettings.FileName);
        File.WriteAllText(supplied, "{" + JsonSerializer.Serialize(Hostile) + ": 5, \"MoreGamesUrl\": \"https://example.com\"}");
        Assert.Equal("https://example.com", SuppliedSettings.Load(supplied, log).GetString("MoreGamesUrl"));

        Assert.Equal(2, FileLines(path).Length);
        foreach (var line in FileLines(path)) AssertPlain(line.TrimEnd('\r'), "the log file");
        Assert.Contains("Forged line", log.RecentLines[0]);
        Assert.Contains("Forged line", log.RecentLines[1]);
    }

    [Fact]
    public void The_terminal_writer_keeps_line_breaks_and_nothing_else_of_the_control_characters()
    {
        var terminal = new StringWriter();
        var writer = new PrintableWriter(terminal);
        writer.WriteLine("Usage:\n  --help\tshow this");
        writer.WriteLine("there is no scene '" + Hostile + "'");
        writer.Write('\u001b');
        var text = terminal.ToString();
        Assert.StartsWith("Usage:\n  --help\tshow this", text);
        AssertPlain(text.Replace("\t", "", StringComparison.Ordinal), "the terminal");
        Assert.EndsWith("?", text);
    }
}

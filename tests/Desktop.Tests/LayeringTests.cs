using System.Text.RegularExpressions;

namespace Touchline.Desktop.Tests;

/// <summary>
/// The folders of src/Desktop stand in layers, and a file names only the types of its own folder
/// and of the folders below it. The folders share one namespace, so a file's text is read for the
/// names of the types the other folders declare.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// The rank of each folder. The command line and the sound output stand on the game alone; the
    /// renderer, the input and the run's recording on those; the overlays draw with the renderer's
    /// text and read the key table; the window holds them all; the program's entry point (the
    /// root) opens the window.
    /// </summary>
    private static readonly Dictionary<string, int> Ranks = new()
    {
        ["CommandLine"] = 0,
        ["Audio"] = 0,
        ["Rendering"] = 1,
        ["Input"] = 1,
        ["Replays"] = 1,
        ["Overlays"] = 2,
        ["Window"] = 3,
        [""] = 4,
    };

    private static readonly Regex Declaration = new(@"\b(?:class|struct|record|enum|interface)\s+([A-Z][A-Za-z0-9_]*)", RegexOptions.Compiled);
    private static readonly Regex Name = new(@"\b[A-Z][A-Za-z0-9_]*\b", RegexOptions.Compiled);
    private static readonly Regex Comment = new(@"//.*$", RegexOptions.Compiled | RegexOptions.Multiline);

    /// <summary>Every breach of the layers in the given files (path relative to src/Desktop, with '/'; the file's text).</summary>
    internal static List<string> Violations(IReadOnlyList<(string Path, string Text)> files)
    {
        var found = new List<string>();
        var folderOf = new Dictionary<string, string>();
        foreach (var (path, text) in files)
            foreach (Match m in Declaration.Matches(Comment.Replace(text, "")))
                folderOf.TryAdd(m.Groups[1].Value, FolderOf(path));
        foreach (var (path, text) in files)
        {
            string folder = FolderOf(path);
            if (!Ranks.TryGetValue(folder, out int rank))
            {
                found.Add($"{path}: the folder '{folder}' has no rank in the layers");
                continue;
            }
            var lines = Comment.Replace(text, "").Split('\n');
            for (int i = 0; i < lines.Length; i++)
                foreach (Match m in Name.Matches(lines[i]))
                {
                    if (!folderOf.TryGetValue(m.Value, out var named) || named == folder) continue;
                    int namedRank = Ranks.GetValueOrDefault(named, int.MaxValue);
                    if (namedRank >= rank)
                        found.Add($"{path}:{i + 1}: {(folder.Length == 0 ? "the root" : folder)} (rank {rank}) names {m.Value} of {named} (rank {namedRank})");
                }
        }
        return found;
    }

    private static string FolderOf(string path)
    {
        int slash = path.IndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    [Fact]
    public void No_file_of_the_window_names_a_folder_above_its_own()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Desktop");
        var files = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            files.Add((relative, File.ReadAllText(file)));
        }
        Assert.True(files.Count > 30, $"read only {files.Count} files under {root}");
        var violations = Violations(files);
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    [Fact]
    public void The_window_and_the_replays_leave_the_physics_library_to_the_runtime()
    {
        foreach (var project in new[] { "Desktop", "Replays" })
        {
            var root = Path.Combine(RepositoryRoot(), "src", project);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
                Assert.False(Comment.Replace(File.ReadAllText(file), "").Contains("Jitter2", StringComparison.Ordinal), $"src/{project}/{relative} names Jitter2");
            }
        }
    }

    [Theory]
    [InlineData("Rendering/TextRenderer.cs", "var help = new HelpPanel(this);", true)]
    [InlineData("Input/KeyMap.cs", "RaylibRenderer.ToRaylib(r);", true)]
    [InlineData("Audio/WavFile.cs", "DesktopOptions.Parse(args);", true)]
    [InlineData("Overlays/HelpPanel.cs", "private readonly DesktopHost host;", true)]
    [InlineData("Gadgets/Thing.cs", "", true)]
    [InlineData("Overlays/HelpPanel.cs", "var keys = KeyMap.All; text.Measure(\"F1\", 12);", false)]
    [InlineData("Overlays/HelpPanel.cs", "// the DesktopHost draws this last", false)]
    [InlineData("Window/DesktopHost.cs", "new HelpPanel(text, controls)", false)]
    public void A_lower_folder_naming_a_higher_one_is_a_breach(string path, string text, bool breach)
    {
        var files = new List<(string, string)>
        {
            (path, text),
            ("CommandLine/DesktopOptions.cs", "public sealed class DesktopOptions { }"),
            ("Rendering/RaylibRenderer.cs", "internal sealed partial class RaylibRenderer { }"),
            ("Rendering/TextRenderer.cs", "internal sealed class TextRenderer { }"),
            ("Input/KeyMap.cs", "public static class KeyMap { }"),
            ("Overlays/HelpPanel.cs", "internal sealed class HelpPanel { }"),
            ("Window/DesktopHost.cs", "public sealed class DesktopHost { }"),
        };
        Assert.Equal(breach, Violations(files).Count > 0);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Touchline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("No Touchline.slnx above " + AppContext.BaseDirectory);
    }
}

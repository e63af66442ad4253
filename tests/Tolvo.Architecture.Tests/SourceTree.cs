using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tolvo.Architecture.Tests;

/// <summary>The projects under src/, read as text: their references, and what namespaces each file uses.</summary>
internal static partial class SourceTree
{
    public static string Root { get; } = FindRoot();

    /// <summary>Every project under src/, by name.</summary>
    public static IReadOnlyList<string> Projects() =>
        [.. Directory.GetDirectories(Path.Combine(Root, "src"))
            .Where(d => File.Exists(Path.Combine(d, Path.GetFileName(d) + ".csproj")))
            .Select(Path.GetFileName)
            .Order(StringComparer.Ordinal)!];

    /// <summary>The names of the projects <paramref name="project"/> references.</summary>
    public static IReadOnlySet<string> References(string project)
    {
        var file = XDocument.Load(Path.Combine(Root, "src", project, project + ".csproj"));
        return file.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(((string)r.Attribute("Include")!).Replace('\\', '/')))
            .ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>The project's source files: the folder each sits in ("" for the project's own), and the project's namespaces it uses.</summary>
    public static IReadOnlyList<SourceFile> Files(string project)
    {
        var folder = Path.Combine(Root, "src", project);
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(folder, f)))
            .Select(f => (Path: f, Text: Code(File.ReadAllText(f))))
            .ToList();
        var declared = files.Select(f => NamespaceOf(f.Text)).OfType<string>().ToHashSet(StringComparer.Ordinal);
        return [.. files.Select(f =>
        {
            var relative = Path.GetRelativePath(folder, f.Path).Replace('\\', '/');
            var own = NamespaceOf(f.Text) ?? "";
            var uses = Uses(f.Text, own, declared).Where(n => n != own).ToHashSet(StringComparer.Ordinal);
            return new SourceFile(relative, relative.Contains('/', StringComparison.Ordinal) ? relative[..relative.IndexOf('/', StringComparison.Ordinal)] : "", own, uses);
        })];
    }

    private static bool IsBuildOutput(string relative) =>
        relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        || relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string? NamespaceOf(string code) => NamespaceLine().Match(code) is { Success: true } m ? m.Groups[1].Value : null;

    /// <summary>
    /// The namespaces of this project that the file names: in using directives and qualified
    /// names, also those written from inside its own namespace ("Game.IShuffler" in Tolvo.Server.Options).
    /// </summary>
    private static IEnumerable<string> Uses(string code, string own, IReadOnlySet<string> declared)
    {
        var body = NamespaceLine().Replace(code, "");
        foreach (Match m in DottedName().Matches(body))
        {
            for (var scope = own; ; scope = Parent(scope))
            {
                if (Resolve(scope, m.Value, declared) is { } used)
                {
                    yield return used;
                    break;
                }

                if (scope.Length == 0)
                {
                    break;
                }
            }
        }
    }

    /// <summary>The longest declared namespace that <paramref name="name"/>, read inside <paramref name="scope"/>, lies in.</summary>
    private static string? Resolve(string scope, string name, IReadOnlySet<string> declared)
    {
        var full = scope.Length == 0 ? name : scope + "." + name;
        var shortest = full.Length - name.Length + name.Split('.')[0].Length;
        for (var candidate = full; candidate.Length >= shortest; candidate = Parent(candidate))
        {
            if (declared.Contains(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static string Parent(string name) => name.Contains('.', StringComparison.Ordinal) ? name[..name.LastIndexOf('.')] : "";

    /// <summary>The code without comments and string literals, which name things without using them.</summary>
    private static string Code(string text) => NotCode().Replace(text, m => m.Value.StartsWith('/') ? "" : "\"\"");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tolvo.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Tolvo.slnx not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)+")]
    private static partial Regex DottedName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|"""""".*?""""""|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Singleline)]
    private static partial Regex NotCode();
}

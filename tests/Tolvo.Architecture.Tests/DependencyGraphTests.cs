namespace Tolvo.Architecture.Tests;

/// <summary>
/// The dependency graph, pinned: which projects reference which, and inside a project which
/// folders may use which of its namespaces. An arrow that is not in these tables fails, and so
/// does a project or folder without a row: give it one where it belongs, never an arrow back up.
/// </summary>
public class DependencyGraphTests
{
    private static readonly Dictionary<string, string[]> ProjectReferences = new()
    {
        ["Tolvo.Protocol"] = [],
        ["Tolvo.Engine"] = [],
        ["Tolvo.Engine.Raylib"] = ["Tolvo.Engine"],
        ["Tolvo.Client"] = ["Tolvo.Engine", "Tolvo.Protocol"],
        ["Tolvo.Server"] = ["Tolvo.Protocol"],
        ["Tolvo.Desktop"] = ["Tolvo.Engine", "Tolvo.Engine.Raylib", "Tolvo.Client", "Tolvo.Server"],
    };

    /// <summary>The server by folder; each folder is its namespace under Tolvo.Server ("" is the root).</summary>
    private static readonly Dictionary<string, string[]> Server = Under("Tolvo.Server", new()
    {
        ["Protocol"] = [],
        ["Game"] = ["Protocol"], // the rules core: no wire, no lobbies, no hosting
        ["Bots"] = ["Game"],
        ["Options"] = ["Game"], // the shuffler a test fixes
        ["Wire"] = ["Options", "Protocol"],
        ["Players"] = ["Lobbies", "Options", "Wire"], // a player holds its lobby and its connection
        ["Lobbies"] = ["Bots", "Game", "Options", "Players", "Protocol", "Wire"],
        ["Storage"] = ["Lobbies", "Options", "Players"], // where lobbies outlive the process
        ["Hosting"] = ["", "Lobbies", "Options", "Players", "Protocol", "Storage", "Wire"],
        [""] = ["Hosting", "Lobbies", "Options", "Players", "Protocol", "Wire"],
    });

    /// <summary>The client by folder, with the namespaces of the client each may use.</summary>
    private static readonly Dictionary<string, string[]> Client = new()
    {
        [""] = [],
        ["art"] = [],
        ["frame"] = ["Project.Utility"],
        ["net"] = ["Project.Networking", "Project.Player", "Project.Utility"], // never the screens
        ["menu"] = ["Project.Managers", "Project.Networking", "Project.Utility"],
        ["match"] = ["Project.Managers", "Project.Networking", "Project.Utility"],
        ["tutorial"] = ["Project.Managers", "Project.Utility"],
        ["solitaire"] = ["Project.Art"],
        ["scenes"] = ["Project.Art", "Project.Managers", "Project.Networking", "Project.Player", "Project.Utility", "SolitaireGame", "Tutorial"],
    };

    /// <summary>The engine by folder: hosts on top, the scene model in the middle, the data types below.</summary>
    private static readonly Dictionary<string, string[]> Engine = Under("Tolvo.Engine", new()
    {
        ["Audio"] = [],
        ["Diagnostics"] = [],
        ["Graphics"] = [],
        ["Input"] = [],
        ["Json"] = [],
        ["Physics"] = [],
        ["Scenes"] = [],
        ["Storage"] = [],
        ["Timing"] = [],
        ["UI"] = ["Graphics"],
        ["Core"] = ["Audio", "Storage", "UI"],
        ["Rendering"] = ["Graphics", "UI"],
        ["Effects"] = ["Graphics", "Rendering"],
        ["Hosting"] = ["Audio", "Graphics", "Rendering", "Storage", "UI"],
    });

    /// <summary>Single files allowed one arrow their folder is not, each with the reason.</summary>
    private static readonly (string Project, string File, string Uses, string Why)[] Exceptions =
    [
        ("Tolvo.Client", "frame/LineWatch.cs", "Project.Networking", "a banner over the line to the server, kept in frame until it moves beside the screens"),
    ];

    public static TheoryData<string> Projects() => [.. SourceTree.Projects()];

    public static TheoryData<string> ProjectsWithFolders() => ["Tolvo.Server", "Tolvo.Client", "Tolvo.Engine"];

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_references_only_the_projects_in_its_row(string project)
    {
        Assert.True(ProjectReferences.TryGetValue(project, out var allowed), $"{project} has no row in {nameof(ProjectReferences)}");
        Assert.Empty(SourceTree.References(project).Except(allowed, StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ProjectsWithFolders))]
    public void A_folder_uses_only_the_namespaces_in_its_row(string project)
    {
        var rows = project switch
        {
            "Tolvo.Server" => Server,
            "Tolvo.Client" => Client,
            _ => Engine,
        };
        var wrong = new List<string>();
        foreach (var file in SourceTree.Files(project))
        {
            if (!rows.TryGetValue(file.Folder, out var allowed))
            {
                wrong.Add($"{file.Path}: folder \"{file.Folder}\" has no row");
                continue;
            }

            wrong.AddRange(file.Uses
                .Where(used => !allowed.Contains(used, StringComparer.Ordinal) && !Excepted(project, file.Path, used))
                .Select(used => $"{file.Path} uses {used}"));
        }

        Assert.Empty(wrong.Distinct());
    }

    private static bool Excepted(string project, string file, string used) =>
        Exceptions.Any(e => e.Project == project && e.File == file && e.Uses == used);

    private static Dictionary<string, string[]> Under(string root, Dictionary<string, string[]> rows) =>
        rows.ToDictionary(r => r.Key, r => r.Value.Select(folder => folder.Length == 0 ? root : root + "." + folder).ToArray());
}

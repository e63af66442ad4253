namespace Tolvo.Desktop;

/// <summary>What the command line asked for; unset values fall back to the environment, the settings file and the defaults.</summary>
public sealed record DesktopOptions
{
    public bool Help { get; init; }

    public bool Headless { get; init; }

    public string? ScreenshotPath { get; init; }

    public double? QuitAfterSeconds { get; init; }

    public string? PrefsDirectory { get; init; }

    public StartScene Start { get; init; }

    /// <summary>Players at the demo table (<see cref="StartScene.Table"/>).</summary>
    public int TablePlayers { get; init; }

    /// <summary>How far the demo table is played; dealt when unset.</summary>
    public Project.Scenes.TableDemoStage? TableStage { get; init; }

    public string? ServerUrl { get; init; }

    public bool Diagnostics { get; init; }

    /// <summary>The numbered deal the solitaire opens with (--solitaire-deal).</summary>
    public int? SolitaireDeal { get; init; }

    public bool NoLocalServer { get; init; }

    /// <summary>Every log line of the game on the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }
}

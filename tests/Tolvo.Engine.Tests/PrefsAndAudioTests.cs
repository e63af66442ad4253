/*
 * Checks that preferences outlive a host, that a damaged file is set aside, and that the headless
 * host records sounds. The preference tests build hosts directly over a file in a temporary
 * folder, because TestHost takes no path. A second host over the same path plays the part of a
 * restart.
 */
using Tolvo.Engine.Audio;

namespace Tolvo.Engine.Tests;

public sealed class PrefsAndAudioTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no test sees another's files, and
    /// Dispose removes the folder after it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tolvo-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Preferences_survive_a_restart()
    {
        var path = Path.Combine(folder, "prefs.json");
        new HeadlessHost(path).Enter();
        Assert.Equal("0", PlayerPrefs.GetString("gid", "0"));
        PlayerPrefs.SetString("gid", "abc");
        // Nothing is saved by hand in between, so SetString itself has to get the value into the
        // file.
        new HeadlessHost(path).Enter();
        Assert.Equal("abc", PlayerPrefs.GetString("gid", "0"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_defaults_are_used()
    {
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var host = new HeadlessHost(path).Enter();
        Assert.Equal("", PlayerPrefs.GetString("playerName", ""));
        Assert.True(host.Log.Contains("damaged", LogLevel.Error));
        Assert.Single(Directory.GetFiles(folder, "prefs.json.damaged-*"));
        PlayerPrefs.SetString("playerName", "Ann");
        Assert.Contains("Ann", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_preferences_file_is_stamped_from_the_games_wall_clock()
    {
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 1, 12, 34, 56, TimeSpan.Zero));
        // Building the host is enough to move the damaged file; neither Enter nor Boot is needed.
        // The suffix is the clock's year, month, day, hour, minute and second run together.
        _ = new HeadlessHost(new GameOptions { PrefsPath = path, WallClock = clock });
        Assert.True(File.Exists(path + ".damaged-20260301123456"));
    }

    [Fact]
    public void The_headless_host_records_what_is_played()
    {
        var host = TestHost.Start(_ => { });
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        // 800 samples at 8000 a second last 0.1 seconds, so a run of 0.2 seconds outlasts the
        // clip.
        source.clip = new AudioClip("deal", 8000, () => new short[800]);
        source.Play();
        Assert.True(source.isPlaying);
        host.RunFor(0.2);
        Assert.False(source.isPlaying);
        Assert.Equal("deal", Assert.Single(host.SoundsPlayed).Clip);
    }
}

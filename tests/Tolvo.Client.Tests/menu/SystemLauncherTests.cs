/*
 * Checks how SystemLauncher decides from desktop entry files that an app is installed, asked
 * through DesktopShare, and how it builds the process start for an address, without launching
 * anything.
 */
using Project.Managers;

namespace Tolvo.Client.Tests.menu;

public class SystemLauncherTests
{
    [Theory]
    [InlineData("MimeType=x-scheme-handler/whatsapp;text/plain;", true)]
    [InlineData("MimeType=x-scheme-handler/mailto;", false)]
    public void WhatsApp_counts_as_installed_when_a_desktop_entry_handles_its_addresses(string mimeLine, bool installed)
    {
        var directory = Directory.CreateTempSubdirectory("tolvo-apps-");
        try
        {
            File.WriteAllText(Path.Combine(directory.FullName, "chat.desktop"), "[Desktop Entry]\nName=Chat\n" + mimeLine + "\n");
            // The second folder does not exist, so the search also has to get past a missing
            // directory without throwing.
            var share = new DesktopShare(new SystemLauncher([directory.FullName, Path.Combine(directory.FullName, "missing")]));
            Assert.Equal(installed, share.IsAppInstalled(DesktopShare.WHATSAPP_PACKAGE));
            Assert.False(share.IsAppInstalled("com.example.other"));
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        // Quotes, a semicolon and command substitutions would be split or run by a shell; here the
        // string must come back unchanged as the single argument.
        const string hostile = "mailto:?body=%22%3B%20rm%20-rf%20~%20%23 $(touch pwned) `id`; echo";
        var start = SystemLauncher.StartInfo(hostile);
        Assert.False(start.UseShellExecute);
        Assert.Equal([hostile], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "/bin/sh", "cmd.exe" });
    }
}

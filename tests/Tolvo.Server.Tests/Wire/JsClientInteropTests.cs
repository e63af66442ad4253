/*
 * Runs Node scripts that use the JavaScript client as a child process and checks the JSON lines
 * they print while the test stops or restarts the server. `NodeProbe.Find` locates a script or
 * gives null, in which case the test is skipped; `Start` launches it with the server's address and
 * a count. `NextAsync` then reads forward to a named step and drops the lines before it, so a test
 * must wait for steps in the order in which the script prints them.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Wire;

/// <summary>The official JavaScript client (npm socket.io-client, installed by .ci/run into tests/js) against the real server.</summary>
public sealed class JsClientInteropTests
{
    [SkippableFact]
    public async Task The_official_client_registers_creates_a_lobby_keeps_its_heartbeat_and_hears_the_shutdown()
    {
        var script = NodeProbe.Find("probe.mjs");
        Skip.If(script is null, "Node.js or tests/js/node_modules/socket.io-client is not installed");

        await using var server = await TestServer.StartAsync(o =>
        {
            o.PingInterval = TimeSpan.FromMilliseconds(100);
            o.PingTimeout = TimeSpan.FromMilliseconds(1000);
        });
        using var node = NodeProbe.Start(script!, server.Address, 5);

        var register = await node.NextAsync("register");
        var info = await node.NextAsync("clientInfo");
        var joined = await node.NextAsync("playerJoinedLobby");
        // Five pings at 100 ms with a client timeout of 1.1 s: a late ping would have dropped us
        // (the timeout leaves room for a machine busy with other work).
        await node.NextAsync("pings");
        // Stopped only after the pings were reported, so the disconnect that follows comes from
        // the shutdown and not from a missed heartbeat.
        await server.Host.StopAsync();
        var disconnect = await node.NextAsync("disconnect");

        Assert.False(string.IsNullOrEmpty(register["id"]!.GetValue<string>()));
        Assert.Matches("^[0-9a-f]{32}$", info["gid"]!.GetValue<string>());
        Assert.Matches("^[A-Z2-9]{6}$", joined["name"]!.GetValue<string>());
        // The client created this lobby itself, so it must be its leader.
        Assert.True(joined["leader"]!.GetValue<bool>());
        // A transport loss, which the client reconnects after (a "41" would be "io server disconnect").
        Assert.Equal("transport close", disconnect["reason"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task After_a_restart_on_the_same_port_the_official_client_reconnects_by_itself()
    {
        var script = NodeProbe.Find("reconnect.mjs");
        Skip.If(script is null, "Node.js or tests/js/node_modules/socket.io-client is not installed");
        var first = await TestServer.StartAsync();
        // Taken before the first server goes, because the second has to listen on the very same
        // port for the client to find it.
        var address = first.Address;
        using var node = NodeProbe.Start(script!, address, 2);
        await node.NextAsync("clientInfo");

        await first.DisposeAsync();
        // Waiting for the loss first makes sure the client has noticed the old server's end before
        // a new one answers on the port.
        var lost = await node.NextAsync("disconnect");
        await using var second = await TestServer.StartAsync(url: address.ToString());
        // A "register" line from the first connection that came before "clientInfo" has already
        // been read past, so this wait is for the later one, which must carry the count 2.
        var again = await node.NextAsync("register");

        Assert.Equal("transport close", lost["reason"]!.GetValue<string>());
        Assert.Equal(2, again["count"]!.GetValue<int>());
        Assert.Equal(address.Port, second.Address.Port);
    }

    /// <summary>Runs tests/js/probe.mjs and reads its JSON lines.</summary>
    private sealed class NodeProbe : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Every JSON object read so far, kept so that the error can show how far the script got
        /// when node ends early.
        /// </summary>
        private readonly List<JsonObject> lines = [];

        private NodeProbe(Process process) => this.process = process;

        /// <summary>
        /// Climbs from the test binaries to the folder that holds Tolvo.slnx and builds the
        /// script's path from there. Null means that no such folder, no installed client package or
        /// no working node was found; the script file itself is not looked for.
        /// </summary>
        public static string? Find(string name)
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tolvo.slnx")))
                dir = dir.Parent;
            if (dir is null)
                return null;
            var js = Path.Combine(dir.FullName, "tests", "js");
            if (!File.Exists(Path.Combine(js, "node_modules", "socket.io-client", "package.json")) || !NodeRuns())
                return null;
            return Path.Combine(js, name);
        }

        public static NodeProbe Start(string script, Uri server, int count)
        {
            var info = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(script);
            info.ArgumentList.Add(server.ToString().TrimEnd('/'));
            info.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return new NodeProbe(Process.Start(info)!);
        }

        public async Task<JsonObject> NextAsync(string step)
        {
            // One limit for the whole wait, however many other lines come in between.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            while (true)
            {
                var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
                // A null line is the end of node's output. What it wrote to its error stream goes
                // into the message, as that usually tells why it ended.
                if (line is null)
                    throw new InvalidOperationException($"node ended before \"{step}\" after {string.Join(" ", lines.Select(l => l.ToJsonString()))}: {await process.StandardError.ReadToEndAsync(timeout.Token)}");
                // JSON that is not an object is passed over, while a line that is not JSON at all
                // makes `Parse` throw and fails the test.
                if (JsonNode.Parse(line) is not JsonObject obj)
                    continue;
                lines.Add(obj);
                var got = obj["step"]!.GetValue<string>();
                if (got == step)
                    return obj;
                // Checked after the match, so these two steps can still be waited for by name;
                // otherwise they end the wait at once and not after 20 seconds.
                if (got is "timeout" or "connect_error")
                    throw new InvalidOperationException($"node said {line} while waiting for \"{step}\"");
            }
        }

        public void Dispose()
        {
            // Disposing a `Process` only releases the handle, so a script still running, as after
            // a failed assertion, has to be killed or it would outlive the test.
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }

        private static bool NodeRuns()
        {
            try
            {
                using var probe = Process.Start(new ProcessStartInfo("node", "--version") { RedirectStandardOutput = true, UseShellExecute = false });
                // The exit code is read only once node has ended, since asking a running process
                // for it throws. A node that takes over 10 seconds counts as not installed.
                return probe is not null && probe.WaitForExit(10_000) && probe.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Thrown when there is no node program to start, which means a skipped test and
                // not a failed one.
                return false;
            }
        }
    }
}

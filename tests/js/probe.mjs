// Drives the Tolvo server with the official socket.io client and prints one JSON line per step.
// Usage: node probe.mjs <server-url> <pings-to-wait-for>
import { io } from "socket.io-client";

const [url, pingsWanted] = [process.argv[2], Number(process.argv[3] ?? 3)];
const say = (line) => console.log(JSON.stringify(line));
const socket = io(url, { transports: ["websocket"], reconnection: false, timeout: 5000 });
let pings = 0;

// The exchange is chained: each request goes out only once the server's previous event has
// arrived.
socket.on("register", (p) => {
  say({ step: "register", id: p.id });
  socket.emit("clientInfo", { gid: "0", playerName: "Js" });
});
socket.on("clientInfo", (p) => {
  say({ step: "clientInfo", gid: p.gid });
  socket.emit("requestCreateLobby", { playerName: "Js", gid: p.gid });
});
socket.on("playerJoinedLobby", (p) => say({ step: "playerJoinedLobby", name: p.name, leader: p.leader, myIndex: p.myIndex, players: p.players }));
// Heartbeat pings surface on the manager (socket.io), not the socket. Strict equality reports
// once: with 3 wanted, the third ping prints and later ones stay silent, while the process keeps
// running.
socket.io.on("ping", () => {
  pings += 1;
  if (pings === pingsWanted) say({ step: "pings", count: pings });
});
// Any disconnect exits 0, whatever its reason, so callers must read the printed reason.
socket.on("disconnect", (reason) => {
  say({ step: "disconnect", reason });
  process.exit(0);
});
socket.on("connect_error", (e) => {
  say({ step: "connect_error", message: e.message });
  process.exit(2);
});
// unref keeps this timer from holding the process open by itself.
setTimeout(() => {
  say({ step: "timeout" });
  process.exit(3);
}, 20000).unref();

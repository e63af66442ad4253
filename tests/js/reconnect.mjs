// Drives the Tolvo server with the official socket.io client, its own reconnection on, and prints
// one JSON line per step: each registration, each disconnect with its reason.
// Usage: node reconnect.mjs <server-url> <registrations-to-wait-for>
import { io } from "socket.io-client";

const [url, wanted] = [process.argv[2], Number(process.argv[3] ?? 2)];
const say = (line) => console.log(JSON.stringify(line));
const socket = io(url, {
  transports: ["websocket"],
  reconnection: true,
  reconnectionDelay: 100,
  reconnectionDelayMax: 500,
  randomizationFactor: 0,
  timeout: 5000,
});
let registrations = 0;

socket.on("register", (p) => {
  registrations += 1;
  say({ step: "register", id: p.id, count: registrations });
  socket.emit("clientInfo", { gid: "0", playerName: "Js" });
  if (registrations === wanted) {
    socket.close();
    process.exit(0);
  }
});
socket.on("clientInfo", (p) => say({ step: "clientInfo", gid: p.gid }));
socket.on("disconnect", (reason) => say({ step: "disconnect", reason }));
setTimeout(() => {
  say({ step: "timeout" });
  process.exit(3);
}, 30000).unref();

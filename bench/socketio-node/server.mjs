// A plain socket.io room broadcast for the side-by-side load bench: "join" puts the socket in a
// room (answered "joined"), and "benchMove" goes as it came to everyone in the sender's room, the
// sender too. "/health" answers once it listens. Usage: node server.mjs PORT
import { createServer } from "node:http";
import { Server } from "socket.io";

const port = Number(process.argv[2] ?? 0);
const http = createServer((req, res) => {
  res.statusCode = req.url === "/health" ? 200 : 404;
  res.end();
});
// WebSocket only, as the game server speaks it; no compression on either side.
const io = new Server(http, { transports: ["websocket"], serveClient: false, perMessageDeflate: false });

io.on("connection", (socket) => {
  socket.on("join", (room) => {
    socket.data.room = String(room);
    socket.join(socket.data.room);
    socket.emit("joined");
  });
  socket.on("benchMove", (move) => {
    if (socket.data.room !== undefined) io.to(socket.data.room).emit("benchMove", move);
  });
});

http.listen(port, "127.0.0.1", () => console.log(`listening on ${http.address().port}`));

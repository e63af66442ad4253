#!/usr/bin/env bash
# The game server beside the official Node.js socket.io server (bench/socketio-node), driven by
# one load generator in the same run, in interleaved rounds; prints a row per round and server,
# then the medians and ratios. Options go to "socketio-compare" (docs/bench.md), e.g.
#   bench/socketio-compare.sh --rounds 3
#   bench/socketio-compare.sh --servers tolvo,node,other=/path/to/build/src/Tolvo.Server/bin/Release/net10.0
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v node >/dev/null 2>&1 || ! command -v npm >/dev/null 2>&1; then
    echo "Node.js and npm are needed for the socket.io server beside ours" >&2
    exit 1
fi
(cd bench/socketio-node && npm ci --no-audit --no-fund --silent)
dotnet build bench/Tolvo.Bench -c Release -nologo -v quiet
# Each server holds the idle connections (10,000 by default), as do the generator's processes.
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
exec dotnet bench/Tolvo.Bench/bin/Release/net10.0/Tolvo.Bench.dll socketio-compare "$@"

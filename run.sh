#!/usr/bin/env bash
# Installs what is missing, builds, starts the loopback game server and log server on 127.0.0.1 in the
# background, and the loopback content server with the sample update on 127.0.0.1:8780 (the address the
# packaged listing names, so a first run downloads the update), and opens the client in a window pointed at
# them. The servers stop when the client exits. Arguments go to the client (for example --size 1024x768).
set -euo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh
. scripts/env.sh
for project in src/Client/Client.csproj tools/GameServer/GameServer.csproj tools/LogServer/LogServer.csproj \
  tools/Packer/Packer.csproj tools/ContentServer/ContentServer.csproj; do
  dotnet build "$project" -c Release -nologo -v q -clp:ErrorsOnly
done

logs=artifacts/run
mkdir -p "$logs"
servers=()
stop_servers() {
  for pid in "${servers[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${servers[@]}"; do wait "$pid" 2>/dev/null || true; done
}
trap stop_servers EXIT

# Starts a server and waits for the line in which it names its address; sets "address".
start_server() {
  local name=$1 pattern=$2
  shift 2
  "$@" >"$logs/$name.log" 2>&1 &
  local pid=$!
  servers+=($pid)
  for _ in $(seq 1 300); do
    address=$(grep -o "$pattern" "$logs/$name.log" | head -n 1 || true)
    if [ -n "$address" ]; then return 0; fi
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  echo "run.sh: the $name did not start; see $logs/$name.log" >&2
  return 1
}

start_server game-server '127\.0\.0\.1:[0-9]*' dotnet tools/GameServer/bin/Release/net10.0/GameServer.dll --port 0
game=$address
start_server log-server 'http://127\.0\.0\.1:[0-9]*' dotnet tools/LogServer/bin/Release/net10.0/LogServer.dll --port 0
log=$address
# Without a content server the launcher finds no update and the game starts with what is installed.
if start_server content-server 'listening on http://127\.0\.0\.1:[0-9]*' scripts/content-server.sh --no-build; then
  content=${address#listening on }
else
  content="none (port 8780 busy?)"
fi
echo "run.sh: game server on $game, log server on $log, content server $content (their output: $logs/)"

# The sample's scripts connect to the host and port of the development server address.
dotnet src/Client/bin/Release/net10.0/GameClient.dll --intranet-test "http://$game" --log-server "$log" "$@"

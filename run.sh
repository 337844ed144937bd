#!/usr/bin/env bash
# Installs what is missing, builds, and opens the client in a window.
set -euo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh
. scripts/env.sh
dotnet build src/Client/Client.csproj -c Release -nologo -v q -clp:ErrorsOnly
exec dotnet src/Client/bin/Release/net10.0/GameClient.dll "$@"

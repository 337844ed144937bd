#!/usr/bin/env bash
# Packs the sample update (content/ with content/update/ laid over it) into a content server folder and serves
# it on 127.0.0.1:8780 (the address the packaged listing names) until interrupted. Extra arguments go to the
# server, for example --fault 'res/*=500:3'. A first argument --no-build skips building the packer and the server
# (./run.sh builds them itself).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/env.sh
if [ "${1:-}" = "--no-build" ]; then
  shift
else
  dotnet build tools/Packer/Packer.csproj -c Release -nologo -v q -clp:ErrorsOnly
  dotnet build tools/ContentServer/ContentServer.csproj -c Release -nologo -v q -clp:ErrorsOnly
fi
work=artifacts/sample-update
rm -rf "$work"
mkdir -p "$work/content"
cp -r content/. "$work/content/"
rm -rf "$work/content/update"
cp -r content/update/. "$work/content/"
rm -f "$work/content/README.md"
dotnet tools/Packer/bin/Release/net10.0/Packer.dll --update "$work/content" "$work/serve" --server http://127.0.0.1:8780
exec dotnet tools/ContentServer/bin/Release/net10.0/ContentServer.dll --root "$work/serve" --port 8780 "$@"

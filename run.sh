#!/usr/bin/env bash
# Builds the sample content and starts the client in a window against its embedded local CDN.
# Extra arguments go to the player (for example --headless --frames 600).
set -euo pipefail
cd "$(dirname "$0")"
. ./scripts_common.sh
need_dotnet
need_pkgs liblzf1 fonts-wqy-microhei fonts-dejavu-core libgl1-mesa-dri libglx-mesa0
dotnet build tools/ContentBuilder -c Release -nologo -v q -clp:ErrorsOnly
dotnet run --project tools/ContentBuilder -c Release --no-build -- --out out/content
# The player is published precompiled (ReadyToRun) for this machine: it starts in about half the time of a
# build that compiles every method on first use. Where that cannot be done, the plain build runs instead.
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid= ;;
esac
if [ -n "$rid" ] && dotnet publish src/Player -c Release -r "$rid" -o out/player -nologo -v q -clp:ErrorsOnly; then
  exec out/player/Player --content out/content "$@"
fi
echo "run.sh: the precompiled player could not be published; running the plain build" >&2
dotnet build src/Player -c Release -nologo -v q -clp:ErrorsOnly
exec dotnet run --project src/Player -c Release --no-build -- --content out/content "$@"

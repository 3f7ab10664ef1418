#!/usr/bin/env bash
# Builds the sample content and starts the client in a window against its embedded local CDN.
# Extra arguments go to the player (for example --headless --frames 600).
set -euo pipefail
cd "$(dirname "$0")"
. ./scripts_common.sh
need_dotnet
need_pkgs liblzf1 fonts-wqy-microhei fonts-dejavu-core libgl1-mesa-dri libglx-mesa0
dotnet build GameClient.sln -c Release -nologo -v q -clp:ErrorsOnly
dotnet run --project tools/ContentBuilder -c Release --no-build -- --out out/content
exec dotnet run --project src/Player -c Release --no-build -- --content out/content "$@"

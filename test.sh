#!/usr/bin/env bash
# Builds everything and runs every test (unit, integration, end-to-end).
set -euo pipefail
cd "$(dirname "$0")"
. ./scripts_common.sh
need_dotnet
need_pkgs liblzf1 fonts-wqy-microhei fonts-dejavu-core xvfb xauth libgl1-mesa-dri libglx-mesa0
dotnet build GameClient.sln -c Release -warnaserror -nologo -v q -clp:ErrorsOnly
dotnet run --project tools/ContentBuilder -c Release --no-build -- --out out/content
dotnet run --project tools/ContentBuilder -c Release --no-build -- --out out/content --check
status=0
dotnet test GameClient.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" || status=$?
exit $status

#!/usr/bin/env bash
# Re-renders the golden screenshots under a virtual X server with Mesa's software renderer.
# Review the new images before committing them.
set -euo pipefail
cd "$(dirname "$0")/../../.."
dotnet build src/Player -c Release -nologo -v q -clp:ErrorsOnly
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --scene render-demo --frames 180 --size 540x960 \
  --screenshot tests/EndToEnd.Tests/Goldens/render-demo.png --data "$(mktemp -d)"
dotnet run --project tools/ContentBuilder -c Release -- --out out/content --content content
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --scene ui-gallery --frames 30 --size 540x960 \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/ui-gallery.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --scene anim-demo --frames 420 --size 540x960 \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/anim-demo.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --scene loading-view --frames 90 --size 540x960 \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/loading-view.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --frames 600 --size 540x960 \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/lobby.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --frames 600 --size 540x960 --screen bag \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/bag.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --screen island --frames 600 --size 540x960 \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/island.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --frames 400 --size 540x960 --screen battle \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/battle.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --screen worldmap --frames 700 --size 540x960 \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/worldmap.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --screen merge --frames 600 --size 540x960 \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/merge.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --frames 480 --size 540x960 --cdn-fault main,backup --auto-confirm off \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/error-box.png --data "$(mktemp -d)" || true
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --frames 600 --size 960x540 \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/lobby-landscape.png --data "$(mktemp -d)"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX +render -noreset" \
  dotnet src/Player/bin/Release/net10.0/Player.dll --frames 480 --size 540x960 --screen hero \
  --content out/content --screenshot tests/EndToEnd.Tests/Goldens/hero.png --data "$(mktemp -d)"

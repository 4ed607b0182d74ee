#!/usr/bin/env bash
# Plain xdotool clicks, Escape on the advert and a click on a HUD button, in a real window under
# Xvfb. Needs xvfb-run, xdotool and ImageMagick (installed by .ci/run).
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build tests/Velomire.Tests -v q -nologo >/dev/null
VELOMIRE_WINDOW_TESTS=1 xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet test tests/Velomire.Tests --no-build --filter "FullyQualifiedName~Velomire.Tests.Input.WindowInputTests"

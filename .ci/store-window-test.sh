#!/usr/bin/env bash
# Clicks through the star store in a real window under Xvfb with synthesised pointer input,
# then checks the database. Needs xvfb-run, xdotool and ImageMagick (installed by .ci/run).
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build tests/Velomire.Tests -v q -nologo >/dev/null
VELOMIRE_WINDOW_TESTS=1 xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet test tests/Velomire.Tests --no-build --filter "FullyQualifiedName~Velomire.Tests.Store.StoreWindowTests"

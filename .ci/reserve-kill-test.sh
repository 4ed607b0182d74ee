#!/usr/bin/env bash
# 60 seeded SIGKILLs of a process rewriting the reserve file in place: each time it must read back
# as one whole write (the last reported or the one in flight), never damaged, and its kept stars
# must reach the database exactly once. About half a minute.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build tests/Velomire.Tests -v q -nologo >/dev/null
VELOMIRE_RESERVE_KILLS=60 timeout 600 dotnet test tests/Velomire.Tests --no-build \
  --filter "FullyQualifiedName~Velomire.Tests.Data.ReserveKillTests" --logger "console;verbosity=detailed"

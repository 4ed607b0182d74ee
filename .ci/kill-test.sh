#!/usr/bin/env bash
# 100 seeded SIGKILLs across first starts, matches, store purchases and the salvage; after each
# the next start must succeed with a whole database whose ledger holds. About two minutes.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build tests/Velomire.Tests -v q -nologo >/dev/null
VELOMIRE_KILL_TEST=1 dotnet test tests/Velomire.Tests --no-build \
  --filter "FullyQualifiedName~Velomire.Tests.Data.KillTests" --logger "console;verbosity=detailed"

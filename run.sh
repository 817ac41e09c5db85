#!/usr/bin/env bash
# Runs the client in a window. With no server configured it starts the sandbox server inside
# its own process, so the game can be played offline. Arguments go to the client (--help lists them).
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
ensure_packages "${WINDOW_PACKAGES[@]}"
exec dotnet run --project src/Desktop -c Release -- "$@"

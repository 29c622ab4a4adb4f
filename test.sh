#!/usr/bin/env bash
# Sets up what is missing, builds and runs every test (windowed tests under a virtual X server
# when no display is set). Results go to TestResults/ as TRX.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup-system.sh
rm -rf TestResults
cmd=(dotnet test Quorin.sln -c Release -nologo --logger "trx" --results-directory TestResults "$@")
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}"
fi
exec "${cmd[@]}"

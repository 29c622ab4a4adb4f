#!/usr/bin/env bash
# Sets up what is missing, builds and runs every test (windowed tests under a virtual X server
# when no display is set). Results go to TestResults/ as TRX. The run's data folder (settings, caches,
# saved files) is a temporary folder removed afterwards, never the user's own.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup-system.sh
rm -rf TestResults
data_home=$(mktemp -d "${TMPDIR:-/tmp}/quorin-test-run.XXXXXX")
trap 'rm -rf "$data_home"' EXIT
export XDG_DATA_HOME="$data_home"
unset QUORIN_DATA
cmd=(dotnet test Quorin.sln -c Release -nologo --logger "trx" --results-directory TestResults "$@")
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}"
else
  "${cmd[@]}"
fi

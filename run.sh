#!/usr/bin/env bash
# Sets up what is missing, builds (publishes) and runs the app on its built-in demo score.
# Extra arguments go to the app (for example a score container to open).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup-system.sh
exe=$(bash scripts/publish-app.sh)
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "No display is set: running under a virtual X server (xvfb-run)." >&2
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" "$@"
fi
exec "$exe" "$@"

#!/usr/bin/env bash
# Sets up what is missing, builds (publishes) and runs the app on its built-in demo score.
# Extra arguments go to the app (for example a score container to open).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup-system.sh
exe=$(bash scripts/publish-app.sh)
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "No display is set: the app runs under a virtual X server (xvfb-run), and nothing of it will be visible here." >&2
  case " $* " in
    *" --frames "*|*" --frames="*|*" --help "*) ;;
    *) cat >&2 <<EOF
It runs until stopped: press Ctrl+C (or kill $$ from another shell).
To see it, take a screenshot instead: ./run.sh --frames 120 --screenshot shot.png [options] [file]
(120 frames are 2 s of clock; the last one is written to shot.png, then the app exits).
EOF
  esac
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" "$@"
fi
exec "$exe" "$@"

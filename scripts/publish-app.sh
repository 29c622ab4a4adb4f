#!/usr/bin/env bash
# Publishes the app ReadyToRun (precompiled, so the start does not wait for the JIT) for this machine's
# runtime and prints the path of the executable. Optional arguments: another project folder to publish
# the same way (the benchmarks publish themselves to measure as the app runs) and its output folder.
set -euo pipefail
cd "$(dirname "$0")/.."
project=${1:-src/Quorin.App}
out=${2:-src/Quorin.App/bin/Release/app}
rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
dotnet publish "$project" -c Release -r "${rid:-linux-x64}" --self-contained false -p:PublishReadyToRun=true -o "$out" -v quiet -nologo >&2
echo "$out/$(basename "$project")"

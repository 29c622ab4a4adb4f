#!/usr/bin/env bash
# Publishes the app ReadyToRun (precompiled, so the start does not wait for the JIT) for this machine's
# runtime and prints the path of the executable.
set -euo pipefail
cd "$(dirname "$0")/.."
rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
out=src/Quorin.App/bin/Release/app
dotnet publish src/Quorin.App -c Release -r "${rid:-linux-x64}" --self-contained false -p:PublishReadyToRun=true -o "$out" -v quiet -nologo >&2
echo "$out/Quorin.App"

#!/usr/bin/env bash
# Opens the game's window many times over, a few at a time, each under its own virtual display,
# and counts the launches that crashed (killed by a signal) or failed. A crash at launch showed
# up only now and then, and mostly on a loaded machine, so one launch proves little.
#
#   tools/launch-check/run.sh [LAUNCHES] [AT_ONCE] [SECONDS]     (defaults: 200 4 2)
#
# Set GAME to a built cuberally binary to skip the build. Logs of failed launches are kept in
# the folder printed at the end.
set -uo pipefail
cd "$(dirname "$0")/../.."

launches=${1:-200}
at_once=${2:-4}
seconds=${3:-2}

if [ -z "${GAME:-}" ]; then
  dotnet build src/CubeRally -c Release -v q -nologo >/dev/null || { echo "build failed" >&2; exit 1; }
  GAME=$PWD/src/CubeRally/bin/Release/net10.0/cuberally
fi
work=$(mktemp -d /tmp/launch-check.XXXXXX)

one() {
  local n=$1 dir=$work/$1
  mkdir -p "$dir"
  xvfb-run -a -s "-screen 0 1280x720x24" \
    "$GAME" --seconds "$seconds" --data-dir "$dir/data" --config-dir "$dir/config" \
    >"$dir/out" 2>"$dir/err"
  local rc=$?
  echo "$rc" >"$dir/rc"
  [ "$rc" -eq 0 ] && rm -rf "$dir"
  return 0
}
export -f one
export GAME work seconds

started=$(date +%s)
seq 1 "$launches" | xargs -P "$at_once" -I{} bash -c 'one {}'
took=$(( $(date +%s) - started ))

crashes=0 failures=0
for rcfile in "$work"/*/rc; do
  [ -e "$rcfile" ] || continue
  rc=$(cat "$rcfile")
  if [ "$rc" -ge 128 ]; then crashes=$((crashes + 1)); else failures=$((failures + 1)); fi
  echo "launch $(basename "$(dirname "$rcfile")"): exit $rc" >&2
done
echo "$launches launches, $at_once at a time, ${took}s: $crashes crashed, $failures failed otherwise (logs in $work)"
[ "$crashes" -eq 0 ] && [ "$failures" -eq 0 ]

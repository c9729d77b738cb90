#!/usr/bin/env bash
# Puts the game's save through what players' machines do to it, over and over, and counts the
# runs that lost or moved a save: a full disk (a 64 KiB tmpfs) under a valid save, a read-only
# data folder, two copies started together on a fresh folder, and a balance at the coin limit.
# Needs root (it mounts small file systems) and python3 (to read and edit the save).
#
#   tools/save-faults/run.sh [ROUNDS]        (default 20; the pairs run ROUNDS * 2.5, i.e. 50)
#
# Set GAME to a built cuberally binary to skip the build.
set -uo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-20}
pairs=$(( rounds * 5 / 2 ))

if [ -z "${GAME:-}" ]; then
  dotnet build src/CubeRally -c Release -v q -nologo >/dev/null || { echo "build failed" >&2; exit 1; }
  GAME=$PWD/src/CubeRally/bin/Release/net10.0/cuberally
fi
work=$(mktemp -d /tmp/save-faults.XXXXXX)
config=$work/config

coins() { python3 -c "import sqlite3,sys; c=sqlite3.connect('file:'+sys.argv[1]+'?immutable=1',uri=True); r=c.execute(\"select value from entries where key='Coins'\").fetchone(); print(r[0] if r else 'none')" "$1" 2>/dev/null || echo unreadable; }
set_coins() { python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); c.execute(\"update entries set value=? where key='Coins'\",(int(sys.argv[2]),)); c.commit()" "$1" "$2"; }
play() { "$GAME" --headless --seconds "${2:-1}" --data-dir "$1" --config-dir "$config" "${@:3}"; }
moved() { ls "$1" | grep -c unreadable; }

lost=0
# A full disk under a valid save.
bad=0
for i in $(seq 1 "$rounds"); do
  d=$work/full-$i; mkdir -p "$d"; mount -t tmpfs -o size=64k tmpfs "$d"
  play "$d" >/dev/null 2>&1; set_coins "$d/progress.db" 250
  dd if=/dev/zero of="$d/filler" bs=1k 2>/dev/null
  play "$d" 3 >/dev/null 2>"$d.err"
  rm -f "$d/filler"; play "$d" >/dev/null 2>&1
  [ "$(coins "$d/progress.db")" = 250 ] && [ "$(moved "$d")" = 0 ] || bad=$((bad + 1))
  umount "$d"
done
echo "full disk under a valid save: $bad of $rounds runs lost or moved it"; lost=$((lost + bad))

# A read-only data folder (a read-only mount, since root ignores a 0555 mode).
bad=0
for i in $(seq 1 "$rounds"); do
  d=$work/ro-$i; mkdir -p "$d"; mount -t tmpfs -o size=1m tmpfs "$d"
  play "$d" >/dev/null 2>&1; set_coins "$d/progress.db" 1234
  mount -o remount,ro "$d"; chmod 0555 "$d" 2>/dev/null
  play "$d" 3 >/dev/null 2>"$d.err"
  mount -o remount,rw "$d"; play "$d" >/dev/null 2>&1
  [ "$(coins "$d/progress.db")" = 1234 ] && [ "$(moved "$d")" = 0 ] || bad=$((bad + 1))
  umount "$d"
done
echo "read-only data folder: $bad of $rounds runs lost or moved the save"; lost=$((lost + bad))

# Two copies started together on a fresh folder.
bad=0 refused=0
for i in $(seq 1 "$pairs"); do
  d=$work/pair-$i
  play "$d" 2 >/dev/null 2>"$d.a" & a=$!
  play "$d" 2 >/dev/null 2>"$d.b" & b=$!
  wait $a; ra=$?; wait $b; rb=$?
  [ $ra = 3 ] || [ $rb = 3 ] && refused=$((refused + 1))
  { [ $ra = 0 ] || [ $ra = 3 ]; } && { [ $rb = 0 ] || [ $rb = 3 ]; } && [ "$(moved "$d")" = 0 ] && [ "$(coins "$d/progress.db")" = 0 ] || bad=$((bad + 1))
done
echo "two copies on a fresh folder: $bad of $pairs pairs moved or broke the save ($refused pairs had one copy leave with code 3)"; lost=$((lost + bad))

# Coins at the limit, then a reward (the development build's F5 drops five coin cubes).
d=$work/limit; play "$d" >/dev/null 2>&1; set_coins "$d/progress.db" 2147483647
printf '6 key down f5\n6.1 key up f5\n' >"$work/drop.txt"
play "$d" 20 --dev --input-script "$work/drop.txt" >/dev/null 2>&1
c=$(coins "$d/progress.db")
echo "coins at the limit plus a reward: saved $c"
[ "$c" = 2147483647 ] || lost=$((lost + 1))

echo "logs in $work"
[ "$lost" -eq 0 ]

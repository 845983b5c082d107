#!/usr/bin/env bash
# Cold start of the unpacked Linux package: process start to the start menu's first drawn frame, policy accepted
# (the game's log line "first frame of scene Menu drawn after N ms"), median of RUNS fresh processes (default 5).
#
#   bash bench/startup.sh [--runs N] [PACKAGE.tar.gz]
#
# Without a package it uses dist/boat-trip-VERSION-linux-x64.tar.gz, made first by tools/package.sh linux-x64 when
# missing. Without DISPLAY it starts itself again under xvfb-run (1280×720×24). The package is unpacked into an
# empty folder; one run with bench/scripts/accept-policy.txt accepts the policy in a fresh data folder first.
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
runs=5
pkg=
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) pkg=$1; shift ;;
  esac
done
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" --runs "$runs" ${pkg:+"$pkg"}
fi
version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
if [ -z "$pkg" ]; then
  pkg=$root/dist/boat-trip-$version-linux-x64.tar.gz
  [ -f "$pkg" ] || bash "$root/tools/package.sh" linux-x64
fi
work=$(mktemp -d "${TMPDIR:-/tmp}/boat-trip-startup.XXXXXX")
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$pkg"
game=$(ls -d "$work"/boat-trip-*-linux-x64)/boat-trip
data=$work/data

"$game" --data-dir "$data" --script "$root/bench/scripts/accept-policy.txt" >/dev/null 2>&1
grep -q '"PrivacyPolicyAccepted": 1' "$data/preferences.json" || { echo "startup.sh: the policy was not accepted" >&2; exit 1; }

times=()
for i in $(seq 1 "$runs"); do
  rm -f "$data/game.log"
  rc=0
  "$game" --data-dir "$data" --quit-after 1 >"$work/run.txt" 2>&1 || rc=$?
  if [ $rc -ne 0 ]; then
    echo "startup.sh: run $i ended with exit code $rc; tried once more" >&2
    sed 's/^/  /' "$work/run.txt" | tail -n 5 >&2
    rm -f "$data/game.log"
    "$game" --data-dir "$data" --quit-after 1 >/dev/null 2>&1 || { echo "startup.sh: run $i failed again" >&2; exit 1; }
  fi
  ms=$(sed -n 's/.*first frame of scene Menu drawn after \([0-9]*\) ms.*/\1/p' "$data/game.log" | head -n 1)
  [ -n "$ms" ] || { echo "startup.sh: run $i drew no start menu" >&2; cat "$data/game.log" >&2; exit 1; }
  times+=("$ms")
  echo "run $i: first frame of scene Menu drawn after $ms ms"
done
median=$(printf '%s\n' "${times[@]}" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }')
echo "median of $runs: $median ms (load average $(cut -d' ' -f1-3 /proc/loadavg))"

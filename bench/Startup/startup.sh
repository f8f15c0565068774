#!/usr/bin/env bash
# Start to first frame: the native build and the normal (Release) build each run Level1 for one
# frame, headless and (when a display is there) windowed; prints the median wall time of RUNS rounds
# of each and the native/normal ratio, and windowed also against a bare raylib window drawing one
# frame (BareWindow), the least a windowed start can cost, with the native/bare ratio. Checks the
# goals: headless native <= 0.05 s, windowed native <= 0.3 s; exits 1 when one is missed.
# Usage: bench/Startup/startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet publish src/Desktop -r linux-x64 -p:PublishAot=true -o "$out/native" -v:q -nologo >/dev/null
dotnet build src/Desktop -c Release -o "$out/normal" -v:q -nologo >/dev/null
dotnet publish bench/Startup/BareWindow -r linux-x64 -p:PublishAot=true -o "$out/bare" -v:q -nologo >/dev/null

# Each round runs every command once, in turn, so a machine that gets busier or quieter part way
# through shifts them all alike and the ratios stay fair.
declare -A took
timed() { # NAME COMMAND...: adds one run's wall microseconds to took[NAME]; a failed start stops the bench
  local name=$1; shift
  local t0 t1 code=0
  t0=$(date +%s%N); "$@" >"$out/last.txt" 2>&1 || code=$?; t1=$(date +%s%N)
  if [ "$code" != 0 ]; then
    echo "$name: the start failed (exit code $code), so its time means nothing:" >&2
    grep -v '^ALSA' "$out/last.txt" | tail -5 >&2
    exit 1
  fi
  took[$name]+="$(( (t1 - t0) / 1000 )) "
}
median() { # NAME: median seconds of its runs
  printf '%s\n' ${took[$1]} | sort -n | awk '{a[NR]=$1} END {printf "%.3f", a[int((NR+1)/2)] / 1e6}'
}
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
missed=0
goal() { # LABEL SECONDS LIMIT
  if awk -v t="$2" -v g="$3" 'BEGIN {exit !(t <= g)}'; then echo "$1: $2 s <= $3 s, goal met"
  else echo "$1: $2 s > $3 s, GOAL MISSED"; missed=1; fi
}

native() { "$out/native/Buccaneer.Desktop" --data-dir "$out/d-native" --scene Level1 --frames 1 "$@"; }
# A build's output holds no content (a publish does): the normal build reads the repository's.
normal() { dotnet "$out/normal/Buccaneer.Desktop.dll" --content content --data-dir "$out/d-normal" --scene Level1 --frames 1 "$@"; }
window=""; [ -n "${DISPLAY:-}" ] && window=1

# One warm-up round (disk caches, the GL shader cache), then the measured ones.
for round in $(seq 0 "$runs"); do
  timed native-h native --headless
  timed normal-h normal --headless
  if [ -n "$window" ]; then
    timed native-w native
    timed normal-w normal
    timed bare "$out/bare/BareWindow"
  fi
  if [ "$round" = 0 ]; then took=(); fi
done

printf '%-9s native %6s s   normal %6s s   native/normal %s\n' headless "$(median native-h)" "$(median normal-h)" "$(ratio "$(median native-h)" "$(median normal-h)")"
goal "headless native" "$(median native-h)" 0.05
if [ -n "$window" ]; then
  printf '%-9s native %6s s   normal %6s s   native/normal %s\n' windowed "$(median native-w)" "$(median normal-w)" "$(ratio "$(median native-w)" "$(median normal-w)")"
  printf '%-9s bare raylib window %6s s   native/bare %s\n' "" "$(median bare)" "$(ratio "$(median native-w)" "$(median bare)")"
  goal "windowed native" "$(median native-w)" 0.3
else echo "windowed: no DISPLAY (run under xvfb-run -a -s \"-screen 0 1280x720x24\")"; fi
exit "$missed"

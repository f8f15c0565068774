#!/usr/bin/env bash
# Start to first frame: the native build and the normal (Release) build each run Level1 for one
# frame, headless and (when a display is there) windowed; prints the median wall time of RUNS runs
# of each and the native/normal ratio, and windowed also against a bare raylib window drawing one
# frame (BareWindow), the least a windowed start can cost. Usage: bench/Startup/startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet publish src/Desktop -r linux-x64 -p:PublishAot=true -o "$out/native" -v:q -nologo >/dev/null
dotnet build src/Desktop -c Release -o "$out/normal" -v:q -nologo >/dev/null
dotnet publish bench/Startup/BareWindow -r linux-x64 -p:PublishAot=true -o "$out/bare" -v:q -nologo >/dev/null

median() { # COMMAND...: median wall seconds of $runs runs after one warm-up
  "$@" >/dev/null 2>&1 || true
  local times=()
  for _ in $(seq "$runs"); do
    local t0 t1
    t0=$(date +%s%N); "$@" >/dev/null 2>&1 || true; t1=$(date +%s%N)
    times+=("$(( (t1 - t0) / 1000 ))")
  done
  printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {printf "%.3f", a[int((NR+1)/2)] / 1e6}'
}

row() { # LABEL ARGS...
  local label=$1; shift
  local n j
  n=$(median "$out/native/Buccaneer.Desktop" --data-dir "$out/d-native" --scene Level1 --frames 1 "$@")
  j=$(median dotnet "$out/normal/Buccaneer.Desktop.dll" --data-dir "$out/d-normal" --scene Level1 --frames 1 "$@")
  printf '%-9s native %6s s   normal %6s s   native/normal %s\n' "$label" "$n" "$j" "$(awk -v a="$n" -v b="$j" 'BEGIN {printf "%.2f", a / b}')"
}

row headless --headless
if [ -n "${DISPLAY:-}" ]; then
  row windowed
  printf '%-9s bare raylib window %6s s\n' "" "$(median "$out/bare/BareWindow")"
else echo "windowed: no DISPLAY (run under xvfb-run -a -s \"-screen 0 1280x720x24\")"; fi

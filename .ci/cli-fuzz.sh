#!/usr/bin/env bash
# Runs every case of .ci/cli-fuzz.txt against the built harness, desktop and samples executables (Release builds, made by
# .ci/run before this). Each case must end within its timeout, in exit 0, 1 or 2 (the code the table names, if it
# names one), with at most a few lines of output and no stack trace. Usage: .ci/cli-fuzz.sh [TABLE]
set -uo pipefail
cd "$(dirname "$0")/.."

table=${1:-.ci/cli-fuzz.txt}
harness=$PWD/tools/Splashbrawl.Harness/bin/Release/net10.0/Splashbrawl.Harness.dll
desktop=$PWD/src/Splashbrawl.Desktop/bin/Release/net10.0/Splashbrawl.Desktop.dll
samples=$PWD/tools/Splashbrawl.Samples/bin/Release/net10.0/Splashbrawl.Samples.dll
per_case_s=${CLI_FUZZ_TIMEOUT:-20}
jobs=${CLI_FUZZ_JOBS:-6}
max_lines=4          # a failing run: its one line (and perhaps a second about the data folder)
stack='Unhandled exception|^ +at [A-Za-z_][A-Za-z0-9_.`]*[.(]|Out of memory|Aborted|core dumped|Segmentation fault'

for f in "$harness" "$desktop" "$samples"; do
  [ -f "$f" ] || { echo "cli-fuzz: $f is not built (dotnet build -c Release)" >&2; exit 1; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One case: its number and its line. Prints nothing when it passes, one line saying why when it fails.
run_case() {
  local n=$1 line=$2
  local expect tool rest
  read -r expect tool rest <<<"$line"
  local dir="$work/case-$n"
  mkdir -p "$dir/data" "$dir/folder"
  echo "a file" >"$dir/file.txt"
  rest=${rest//@DIR/$dir/folder}
  rest=${rest//@FILE/$dir/file.txt}
  rest=${rest//@MISSING/$dir/no/such/folder/x}
  rest=${rest//@RO//proc/version}
  local -a args
  eval "args=($rest)"
  local -a cmd
  case "$tool" in
    harness) cmd=(dotnet "$harness") ;;
    desktop) cmd=(dotnet "$desktop") ;;
    samples) cmd=(dotnet "$samples") ;;
    *) echo "case $n: unknown tool '$tool': $line"; return ;;
  esac
  local out="$dir/out"
  (cd "$dir" && env -u DISPLAY -u WAYLAND_DISPLAY SPLASHBRAWL_DATA_DIR="$dir/data" \
    timeout -k 5 "$per_case_s" "${cmd[@]}" "${args[@]}" >"$out" 2>&1 </dev/null)
  local rc=$?
  local lines
  lines=$(wc -l <"$out")
  local why=""
  if [ "$rc" -eq 124 ] || [ "$rc" -eq 137 ]; then why="no end within ${per_case_s}s"
  elif [ "$rc" -gt 2 ]; then why="exit $rc"
  elif [ "$expect" != "*" ] && [ "$rc" -ne "$expect" ]; then why="exit $rc, not $expect"
  elif grep -Eq "$stack" "$out"; then why="a stack trace or abort"
  elif [ "$rc" -ne 0 ] && [ "$lines" -gt "$max_lines" ]; then why="$lines lines"
  fi
  if [ -n "$why" ]; then
    echo "case $n failed ($why): $line"
    head -n 3 "$out" | sed 's/^/    /'
  fi
}
export -f run_case
export work harness desktop samples per_case_s max_lines stack

start=$(date +%s%N)
count=0
: >"$work/cases"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in ''|'#'*) continue ;; esac
  count=$((count + 1))
  printf '%s\t%s\0' "$count" "$line" >>"$work/cases"
done <"$table"

xargs -0 -P "$jobs" -n 1 bash -c 'IFS=$'"'"'\t'"'"' read -r n line <<<"$1"; run_case "$n" "$line"' _ <"$work/cases" >"$work/failures"
# A save past a file-size limit (ulimit -f) fails as on a full disk, exit 1 with the store's line, instead of the
# process dying of SIGXFSZ (exit 153). The runtime's double-mapped code needs a file far past such a limit, so it is
# turned off here (a native build has none). The desktop is tried under Xvfb when it is there: one frame with a
# save larger than the limit, which it must fail to write with its line and still close normally.
mkdir -p "$work/xfsz"
(ulimit -f 8; DOTNET_EnableWriteXorExecute=0 SPLASHBRAWL_DATA_DIR="$work/xfsz" \
  timeout -k 5 "$per_case_s" dotnet "$harness" saves-writer --keys 1000 >"$work/xfsz.out" 2>&1 </dev/null)
rc=$?
count=$((count + 1))
if [ "$rc" -ne 1 ] || [ "$(wc -l <"$work/xfsz.out")" -gt "$max_lines" ]; then
  echo "case $count failed (exit $rc under ulimit -f 8, want 1): harness saves-writer --keys 1000" >>"$work/failures"
  head -n 3 "$work/xfsz.out" | sed 's/^/    /' >>"$work/failures"
fi

if command -v xvfb-run >/dev/null 2>&1; then
  mkdir -p "$work/xfsz-desktop"
  { printf '{'; for i in $(seq 1000 3000); do printf '"A%d": %d, ' "$i" "$i"; done; printf '"Money": 5}'; } >"$work/xfsz-desktop/prefs.json"
  timeout -k 5 60 xvfb-run -a bash -c "ulimit -f 8; DOTNET_EnableWriteXorExecute=0 SPLASHBRAWL_DATA_DIR='$work/xfsz-desktop' \
    dotnet '$desktop' --exit-after-first-frame" >"$work/xfsz-desktop.out" 2>&1 </dev/null
  rc=$?
  count=$((count + 1))
  if [ "$rc" -ne 0 ] || ! grep -q "^splashbrawl: progress could not be saved" "$work/xfsz-desktop.out"; then
    echo "case $count failed (exit $rc under ulimit -f 8, want 0 and the store's line): desktop --exit-after-first-frame" >>"$work/failures"
    grep '^splashbrawl:' "$work/xfsz-desktop.out" | head -n 3 | sed 's/^/    /' >>"$work/failures"
  fi
fi

failed=$(grep -c '^case ' "$work/failures" || true)
cat "$work/failures"
secs=$(( ($(date +%s%N) - start + 500000000) / 1000000000 ))
printf 'cli-fuzz: %d cases, %d failed, %d s (load %s)\n' "$count" "$failed" "$secs" "$(cut -d' ' -f1-3 /proc/loadavg 2>/dev/null)"
[ "$failed" -eq 0 ]

#!/usr/bin/env bash
# The frame budget in one go: Neverputt's frame rate (../shared/tools/peer-fps, in its own Xvfb), then
# the game's frame bench in the real window under Xvfb (uncapped, vsync off, 960x640), then Neverputt
# again, so the two games are measured in the same few minutes on the same machine. The bench's table
# judges every scene against the first Neverputt figure (>= 1.5x its fps, p99 frame <= 8 ms, physics
# tick p99 < 100 us); the second one tells whether the machine's load changed meanwhile.
#   bench/frame-budget.sh [bench options]     e.g. --holes 1-18 --phases, --msaa 4
# Needs: neverputt, xvfb, xdotool, gcc (apt-get install neverputt xvfb xauth xdotool gcc).
# Exits with the bench's status: 0 when every scene meets the goals, 5 when one misses.
set -uo pipefail
cd "$(dirname "$0")/.."
peer_tool=${PEER_FPS:-../shared/tools/peer-fps}
peer_seconds=${PEER_SECONDS:-15}

peer() {
  local out
  out=$("$peer_tool" "$peer_seconds" 2>&1) || { echo "frame-budget: peer-fps failed: $out" >&2; return 1; }
  sed -n 's/^peer mean fps over [0-9]* s: \([0-9.]*\).*/\1/p' <<<"$out" | tail -1
}

dotnet build -c Release bench/MiniGolf.FrameBench -v q -nologo >/dev/null || { echo "frame-budget: the bench does not build" >&2; exit 1; }
echo "== $(date -u '+%Y-%m-%d %H:%M:%S UTC'), $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
# Neverputt now and then fails to start in its virtual screen: one more try before giving up
before=$(peer) || before=""
[ -n "$before" ] || { echo "frame-budget: peer-fps printed no mean; trying once more" >&2; before=$(peer) || exit 1; }
[ -n "$before" ] || { echo "frame-budget: peer-fps printed no mean" >&2; exit 1; }
echo "== Neverputt (peer-fps $peer_seconds s, first hole, 960x640, vsync off): $before fps"
xvfb-run -a -s "-screen 0 1280x800x24 -nolisten tcp" \
  dotnet bench/MiniGolf.FrameBench/bin/Release/net10.0/MiniGolf.FrameBench.dll --peer "$before" "$@" 2> >(grep -v '^ALSA lib' >&2)
status=$?
after=$(peer) || after="?"
echo "== Neverputt again after the bench: $after fps (before: $before); load average $(cut -d' ' -f1-3 /proc/loadavg)"
exit $status

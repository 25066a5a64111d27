#!/usr/bin/env bash
# The frame budget in one go: Neverputt's frame rate (../shared/tools/peer-fps, in its own Xvfb), then
# the game's frame bench in the real window under Xvfb (uncapped, vsync off, 960x640), then Neverputt
# again, so the two games are measured in the same few minutes on the same machine. The bench's table
# judges every scene against the first Neverputt figure (>= 1.5x its fps, p99 frame <= 8 ms, physics
# tick p99 < 100 us); the second one tells whether the machine's load changed meanwhile.
#   bench/frame-budget.sh [bench options]     e.g. --holes 1-18 --phases, --msaa 4
# This machine's speed drifts over minutes, by as much as a third: with --groups the holes are played
# a group at a time, each judged against a Neverputt figure taken just before it.
#   bench/frame-budget.sh --groups "1-6 7-12 13-18" [bench options, without --holes]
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

# Neverputt now and then fails to start in its virtual screen: one more try before giving up
peer_figure() {
  local fps
  fps=$(peer) || fps=""
  [ -n "$fps" ] || { echo "frame-budget: peer-fps printed no mean; trying once more" >&2; fps=$(peer) || return 1; }
  [ -n "$fps" ] || { echo "frame-budget: peer-fps printed no mean" >&2; return 1; }
  echo "$fps"
}

bench() {
  xvfb-run -a -s "-screen 0 1280x800x24 -nolisten tcp" \
    dotnet bench/MiniGolf.FrameBench/bin/Release/net10.0/MiniGolf.FrameBench.dll --peer "$@" 2> >(grep -v '^ALSA lib' >&2)
}

groups=""
if [ "${1:-}" = "--groups" ]; then groups=${2:?--groups takes a list such as \"1-6 7-12 13-18\"}; shift 2; fi

dotnet build -c Release bench/MiniGolf.FrameBench -v q -nologo >/dev/null || { echo "frame-budget: the bench does not build" >&2; exit 1; }
echo "== $(date -u '+%Y-%m-%d %H:%M:%S UTC'), $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
before=$(peer_figure) || exit 1
echo "== Neverputt (peer-fps $peer_seconds s, first hole, 960x640, vsync off): $before fps"
status=0
if [ -z "$groups" ]; then
  bench "$before" "$@"
  status=$?
  after=$(peer) || after="?"
  echo "== Neverputt again after the bench: $after fps (before: $before); load average $(cut -d' ' -f1-3 /proc/loadavg)"
else
  for group in $groups; do
    echo "== holes $group, against Neverputt's $before fps"
    bench "$before" --holes "$group" "$@" || status=$?
    before=$(peer_figure) || exit 1
    echo "== Neverputt after holes $group: $before fps"
  done
fi
exit $status

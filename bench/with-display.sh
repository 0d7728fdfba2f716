#!/usr/bin/env bash
# Runs a command under a virtual screen of its own (1280x720x24): Xvfb picks a display nobody holds and tells it
# through -displayfd, so several runs at once never share one. Usage: bench/with-display.sh COMMAND [ARGS...]
set -euo pipefail
fifo=$(mktemp -u)
mkfifo "$fifo"
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fifo" 2>/dev/null &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; rm -f "$fifo"' EXIT
read -r display <"$fifo"
DISPLAY=":$display" "$@"

# Sourced by the measuring scripts: starts a private Xvfb server and exports DISPLAY.
# Needs $work (a scratch folder); sets $xvfb to the server's process id.
# MEASURE_DISPLAY=NN takes that display number instead of the first free one (on a machine
# where display numbers are handed out). XVFB_SCREEN=WxHxD sets the screen (1600x1000x24).
start_xvfb() {
  local fifo="$work/display" n
  mkfifo "$fifo"
  if [ -n "${MEASURE_DISPLAY:-}" ]; then
    Xvfb ":$MEASURE_DISPLAY" -screen 0 ${XVFB_SCREEN:-1600x1000x24} -nolisten tcp 2>/dev/null & xvfb=$!
    n=$MEASURE_DISPLAY
    for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
  else
    Xvfb -displayfd 3 -screen 0 ${XVFB_SCREEN:-1600x1000x24} -nolisten tcp 3>"$fifo" 2>/dev/null & xvfb=$!
    read -r n <"$fifo"
  fi
  export DISPLAY=":$n"
}

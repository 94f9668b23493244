# Sourced by ./test: gives the tests a screen (Xvfb), a float 48 kHz sound sink (PulseAudio) and a sine
# "microphone" (a virtual source), starting each only when none answers, and stopping on exit only what was
# started here.

started_pids=()
loaded_modules=()

# Each server gets a minute to come up: a heavily loaded machine starts them slowly, and a wait that succeeds
# ends at once.

# The virtual microphone: a 440 Hz sine. Each run loads a source of its own, named after the run, into whichever
# server answers, so runs side by side never unload each other's; the tests find it by this name.
export VELORA_TEST_MICROPHONE="velora_sine_$$"
readonly test_microphone_hz=440

stop_test_services() {
  local pid module
  for module in "${loaded_modules[@]}"; do
    pactl unload-module "$module" 2>/dev/null || true
  done
  loaded_modules=()
  for pid in "${started_pids[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
  for pid in "${started_pids[@]}"; do
    wait "$pid" 2>/dev/null || true
  done
  started_pids=()
}

display_answers() {
  local d=${DISPLAY:-}
  [[ -n $d ]] || return 1
  # A local display is usable when its socket is there; a remote one is taken on trust.
  if [[ $d =~ ^(unix)?:([0-9]+)(\.[0-9]+)?$ ]]; then
    [[ -S /tmp/.X11-unix/X${BASH_REMATCH[2]} ]]
  fi
}

start_xvfb() {
  display_answers && return 0
  local log="$1/xvfb.log" numfile="$1/xvfb.display"
  : >"$numfile"
  # -displayfd lets Xvfb pick a free display number and tells it once the server is ready.
  Xvfb -displayfd 3 -screen 0 3840x2160x24 -nolisten tcp -noreset 3>"$numfile" >"$log" 2>&1 &
  started_pids+=($!)
  local i
  for ((i = 0; i < 600; i++)); do
    if [[ -s $numfile ]]; then
      export DISPLAY=":$(tr -dc '0-9' <"$numfile")"
      echo "test: started Xvfb on $DISPLAY" >&2
      return 0
    fi
    kill -0 "${started_pids[-1]}" 2>/dev/null || break
    sleep 0.1
  done
  echo "test: Xvfb did not start:" >&2
  cat "$log" >&2
  return 1
}

start_pulseaudio() {
  start_sound_server "$1" && add_test_microphone
}

# Loads the sine source into the running server unless it is there already; remembers the module to unload.
add_test_microphone() {
  pactl list short sources 2>/dev/null | cut -f2 | grep -qxF "$VELORA_TEST_MICROPHONE" && return 0
  local module
  if ! module=$(pactl load-module module-sine-source source_name="$VELORA_TEST_MICROPHONE" rate=48000 frequency=$test_microphone_hz); then
    echo "test: could not add the sine source $VELORA_TEST_MICROPHONE" >&2
    return 1
  fi
  loaded_modules+=("$module")
  echo "test: added the sine source $VELORA_TEST_MICROPHONE ($test_microphone_hz Hz)" >&2
}

start_sound_server() {
  pactl info >/dev/null 2>&1 && return 0
  # Without a login session there is no runtime dir; give the daemon and the tests a private one.
  if [[ -z ${XDG_RUNTIME_DIR:-} || ! -d ${XDG_RUNTIME_DIR:-} || ! -w ${XDG_RUNTIME_DIR:-} ]]; then
    export XDG_RUNTIME_DIR="${TMPDIR:-/tmp}/velora-runtime-$(id -u)"
    mkdir -p "$XDG_RUNTIME_DIR"
    chmod 700 "$XDG_RUNTIME_DIR"
    pactl info >/dev/null 2>&1 && return 0
  fi
  local log="$1/pulseaudio.log"
  # -n skips the desktop default set of modules: only the socket and one null sink, which never idles away.
  pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no \
    -L "module-native-protocol-unix auth-anonymous=1" \
    -L "module-null-sink sink_name=null48 rate=48000 format=float32le channels=2" \
    >"$log" 2>&1 &
  started_pids+=($!)
  local i
  for ((i = 0; i < 600; i++)); do
    if pactl info >/dev/null 2>&1; then
      echo "test: started PulseAudio (null sink null48, float32 48 kHz)" >&2
      return 0
    fi
    kill -0 "${started_pids[-1]}" 2>/dev/null || break
    sleep 0.1
  done
  echo "test: PulseAudio did not start:" >&2
  cat "$log" >&2
  return 1
}

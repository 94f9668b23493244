#!/usr/bin/env bash
# Shows the installed Velora in a light desktop's start menu and saves two screenshots: the menu entry with its
# icon (OUT-menu.png), and Velora started from it (OUT-started.png). The desktop is IceWM, whose start menu is
# made from the installed menu entries, on an Xvfb screen of its own. Builds and installs the package from the
# checkout and removes it again at the end, so it runs as root, after scripts/setup.sh --menu-screenshot.
# Usage: scripts/shoot-menu-entry.sh OUT   (OUT without the ending, e.g. /tmp/velora)
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out=${1:?usage: shoot-menu-entry.sh OUT}
say() { printf 'menu: %s\n' "$*" >&2; }
[[ $(id -u) -eq 0 ]] || { say "this installs the package, so it runs as root only."; exit 1; }

work=$(mktemp -d "${TMPDIR:-/tmp}/velora-menu.XXXXXX")
pids=()
installed_here=0
cleanup() {
  local pid
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  # Through apt-get, which waits for another install's lock rather than failing.
  if ((installed_here)); then
    DEBIAN_FRONTEND=noninteractive apt-get remove -y -q -o DPkg::Lock::Timeout=300 velora </dev/null >/dev/null 2>&1 \
      || say "the package could not be removed: apt-get remove velora"
  fi
  rm -rf "$work"
}
trap cleanup EXIT

# Waits up to ten seconds for a command to succeed.
wait_for() {
  local i
  for ((i = 0; i < 100; i++)); do
    "$@" >/dev/null 2>&1 && return 0
    sleep 0.1
  done
  say "gave up waiting for: $*"
  return 1
}

# The package check's lock: it installs and removes the same package.
exec 8>/var/lock/velora-package-check.lock
flock -w 900 8

deb=$("$repo/scripts/package-deb.sh" "$work/out")
installed_here=1
DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends -o DPkg::Lock::Timeout=300 "$deb" \
  </dev/null >"$work/install.log" 2>&1 || { cat "$work/install.log" >&2; exit 1; }

Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
pids+=($!)
wait_for test -s "$work/display"
export DISPLAY=":$(tr -dc '0-9' <"$work/display")"
export HOME=$work/home
# The studio started from the menu inherits this and writes its panel's map once it is drawn.
export VELORA_UI_MAP=$work/ui-map.json
# Menu icons at 32 px, so the icon reads in the picture.
mkdir -p "$HOME/.icewm"
printf 'MenuIconSize=32\n' >"$HOME/.icewm/preferences"
icewm >"$work/icewm.log" 2>&1 &
pids+=($!)
wait_for xdotool search --name '^IceWM'

shot() { ffmpeg -hide_banner -loglevel error -y -f x11grab -video_size 1280x800 -i "$DISPLAY" -frames:v 1 "$1"; }
popups() { { xdotool search --onlyvisible --class icewm 2>/dev/null || true; } | wc -l; }
more_popups_than() { (($(popups) > $1)); }

# Ctrl+Escape opens the start menu; its first folder is AudioVideo, where Velora's entry is.
before=$(popups)
xdotool key ctrl+Escape
wait_for more_popups_than "$before"
before=$(popups)
xdotool key Right
wait_for more_popups_than "$before"
shot "$out-menu.png"
say "saved $out-menu.png"

xdotool key Return
wait_for test -s "$VELORA_UI_MAP"
window=$(xdotool search --onlyvisible --name '^Velora$' | head -n1)
pids=("$(xdotool getwindowpid "$window")" "${pids[@]}")
shot "$out-started.png"
say "saved $out-started.png"

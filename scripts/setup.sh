#!/usr/bin/env bash
# Makes sure the machine has what Velora needs to build, run and test.
# Installs missing Debian packages (as root or through non-interactive sudo) and checks for the .NET SDK.
# With --cluster also Slurm and munge, for the one-node cluster the tests run the batch's array script on;
# with --packaging the tools that build and check the Debian package.
# Prints only to stderr, so callers keep stdout for the program itself.
set -euo pipefail

# Run-time needs: ffmpeg encodes and decodes media; Xvfb, xauth and PulseAudio give the tests a screen and a
# sound sink, and xdotool moves the screen's pointer for them; setsid (util-linux) gives the program's own
# screen a session of its own; raylib loads the X11, GL and sound libraries itself at start-up (its .so links
# only libc). The panel draws Chinese, Japanese and Korean file names with Debian's fallback font; the shipped
# one covers Latin, Greek and Cyrillic. dbus-daemon gives the tests a session bus of their own, where the studio
# looks for a desktop portal's file chooser.
packages=(
  ffmpeg
  xvfb xauth xdotool util-linux dbus-daemon
  pulseaudio pulseaudio-utils
  libgl1 libgl1-mesa-dri libglx-mesa0 libegl1
  libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxi6 libxcursor1 libxinerama1 libxxf86vm1
  libasound2 libpulse0
  fonts-droid-fallback
)

# The words on the video: a display face, a clean sans and a script face (all SIL Open Font Licence; each
# package's licence is in /usr/share/doc/<package>/copyright), Lohit Devanagari for Hindi and Noto Color Emoji
# (OFL) for emoji. Hebrew and Arabic fall back to the shipped DejaVu Sans, CJK to Droid Sans Fallback.
packages+=(
  fonts-bebas-neue fonts-lato fonts-dancingscript
  fonts-lohit-deva fonts-noto-color-emoji
)

# deploy/slurm/test-cluster.sh starts these daemons itself, with a private configuration.
cluster_packages=(slurm-wlm munge)

# --- Packaging (--packaging): scripts/package-deb.sh and scripts/check-package.sh ---
# help2man writes the man page from --help; desktop-file-utils, appstream and lintian check the entry, the
# metainfo and the package; shared-mime-info and xdg-utils resolve the file associations once it is installed;
# the package uses Debian's copy of the shipped font, and binutils strips the libraries it ships.
packaging_packages=(help2man desktop-file-utils appstream lintian shared-mime-info xdg-utils fonts-dejavu-core binutils)
# --menu-screenshot: IceWM, a light desktop whose start menu is made from the installed menu entries, for
# scripts/shoot-menu-entry.sh.
menu_screenshot_packages=(icewm)
# --- end of packaging ---

say() { printf 'setup: %s\n' "$*" >&2; }

missing_packages() {
  # One dpkg-query for all packages keeps the no-op run fast; unknown packages print nothing on stdout.
  local installed
  installed=$(dpkg-query -W -f='${Package} ${Status}\n' "${packages[@]}" 2>/dev/null | awk '$NF == "installed" { print $1 }' || true)
  local p
  for p in "${packages[@]}"; do
    grep -qxF "$p" <<<"$installed" || printf '%s\n' "$p"
  done
}

install_packages() {
  local -a runner=()
  if [[ $(id -u) -ne 0 ]]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
      runner=(sudo -n)
    else
      say "these Debian packages are missing: $*"
      say "install them with:"
      say "  sudo apt-get update && sudo apt-get install -y $*"
      return 1
    fi
  fi
  say "installing: $*"
  # Another install on the machine (a test run's package check beside this one) holds apt's locks for a while:
  # wait for it rather than fail.
  local -a wait=(-o DPkg::Lock::Timeout=300)
  "${runner[@]}" env DEBIAN_FRONTEND=noninteractive apt-get "${wait[@]}" update -q >&2
  "${runner[@]}" env DEBIAN_FRONTEND=noninteractive apt-get "${wait[@]}" install -y -q --no-install-recommends "$@" </dev/null >&2
}

check_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    say "the .NET 10 SDK is needed but 'dotnet' is not on PATH."
    say "get it from https://dotnet.microsoft.com/download/dotnet/10.0 (on Debian 12: Microsoft's package"
    say "repository, then 'apt-get install dotnet-sdk-10.0'), and make sure 'dotnet' is on PATH."
    return 1
  fi
}

main() {
  local option
  for option in "$@"; do
    case $option in
      --cluster) packages+=("${cluster_packages[@]}") ;;
      --packaging) packages+=("${packaging_packages[@]}") ;;
      --menu-screenshot) packages+=("${packaging_packages[@]}" "${menu_screenshot_packages[@]}") ;;
      *)
        say "unknown option $option (the options are --cluster, --packaging and --menu-screenshot)"
        return 2
        ;;
    esac
  done
  if ! command -v dpkg-query >/dev/null 2>&1; then
    say "this is not a Debian-based system; install by hand: ${packages[*]}"
    return 1
  fi
  local -a missing
  mapfile -t missing < <(missing_packages)
  if ((${#missing[@]} > 0)); then
    install_packages "${missing[@]}"
  fi
  check_dotnet
}

main "$@"

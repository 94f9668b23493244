#!/usr/bin/env bash
# Builds the Debian package, installs it with apt-get (so its Depends resolve), runs the installed copy the way a
# person would, validates what it ships, removes it and checks that nothing of it is left. Needs root, and a
# machine it may install on and remove from; the tests run it (as root, on CI's throwaway machine).
# Ends with "package: ok" on stderr and exit 0; any failed step says what failed and exits 1. A studio
# screenshot is checked on $DISPLAY, or on an Xvfb screen of its own when there is none.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
source "$repo/scripts/test-services.sh"

say() { printf 'package: %s\n' "$*" >&2; }
fail() {
  say "FAILED: $*"
  exit 1
}

[[ $(id -u) -eq 0 ]] || fail "the check installs a package, so it runs as root only."

work=$(mktemp -d "${TMPDIR:-/tmp}/velora-package-check.XXXXXX")
installed_here=0
cleanup() {
  local rc=$?
  if ((installed_here)); then remove_package >/dev/null 2>&1 || true; fi
  stop_test_services
  rm -rf "$work"
  exit "$rc"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# One check at a time on the machine: checkouts side by side would install over each other's package.
exec 8>/var/lock/velora-package-check.lock
flock -w 900 8 || fail "another package check held the lock for 15 minutes."

# dpkg -r, through apt-get so that it waits for another install's lock (setup.sh in a test run beside this one)
# instead of failing.
remove_package() { DEBIAN_FRONTEND=noninteractive apt-get remove -y -q -o DPkg::Lock::Timeout=300 velora </dev/null; }

seconds_since() { echo "$(($(date +%s%N) / 1000000 - $1))" | awk '{ printf "%.1f", $1 / 1000 }'; }
now_ms() { echo $(($(date +%s%N) / 1000000)); }

if dpkg-query -W -f='${db:Status-Status}' velora 2>/dev/null | grep -qx installed; then
  say "removing a velora package left installed before this check"
  remove_package >/dev/null
fi

start=$(now_ms)
deb=$("$repo/scripts/package-deb.sh" "$work/out")
say "built in $(seconds_since "$start") s: $(basename "$deb"), $(du -k "$deb" | cut -f1) KiB"

start=$(now_ms)
# The overridden tags are shown too, so the log lists what deploy/debian/lintian-overrides accepts and why.
lintian --show-overrides "$deb" >"$work/lintian.txt" 2>&1 || true
if grep -q '^[EW]:' "$work/lintian.txt" || ! grep -q '^O:' "$work/lintian.txt"; then
  cat "$work/lintian.txt" >&2
  fail "lintian found errors or warnings, or did not run."
fi
grep '^O:' "$work/lintian.txt" | sed 's/^/package: lintian override: /' >&2
say "lintian: no errors or warnings ($(seconds_since "$start") s)"

start=$(now_ms)
installed_here=1
DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends -o DPkg::Lock::Timeout=300 \
  "$deb" </dev/null >"$work/install.log" 2>&1 || {
  cat "$work/install.log" >&2
  fail "apt-get could not install the package."
}
say "installed in $(seconds_since "$start") s"
dpkg-query -L velora | LC_ALL=C sort >"$work/files"

desktop-file-validate /usr/share/applications/velora.desktop || fail "desktop-file-validate rejected the menu entry."
# The product has no domain of its own yet, so its AppStream ID cannot be a reverse domain name.
appstreamcli validate --no-net --override=cid-desktopapp-is-not-rdns=info /usr/share/metainfo/velora.metainfo.xml >&2 \
  || fail "appstreamcli rejected the metainfo."

# The desktop knows the file types: its caches name Velora for each type of the entry, and *.velora is a project.
mime_types=$(sed -n 's/^MimeType=//p' /usr/share/applications/velora.desktop | tr ';' '\n' | sed '/^$/d')
for type in $mime_types; do
  grep -q "^$type=.*velora\.desktop" /usr/share/applications/mimeinfo.cache \
    || fail "the desktop's file type cache does not offer Velora for $type."
done
grep -q '^application/x-velora-project:\*\.velora$' /usr/share/mime/globs || fail "*.velora is not a known file type."

# The installed copy alone: a fresh home, and a PATH without the checkout or the SDK's tools.
home=$work/home
mkdir -p "$home"
cd "$work"
installed() {
  env -i HOME="$home" PATH=/usr/local/bin:/usr/bin:/bin LANG=C.UTF-8 "$@"
}
[[ $(command -v velora) == /usr/bin/velora ]] || fail "velora is not /usr/bin/velora."
grep -q '"includedFrameworks"' /usr/lib/velora/Velora.Desktop.runtimeconfig.json \
  || fail "the installed program is not self-contained (it would need a .NET runtime)."
touch "$work/before-runs"

version=$(installed velora --version)
[[ $version == "$(dpkg-query -W -f='${Version}' velora)" ]] || fail "velora --version says '$version', the package is $(dpkg-query -W -f='${Version}' velora)."
say "velora --version: $version"

ffmpeg -hide_banner -loglevel error -f lavfi -i "sine=frequency=220:sample_rate=44100:duration=4" -b:a 128k "$work/song.mp3"
ffmpeg -hide_banner -loglevel error -f lavfi -i "testsrc2=size=720x1280:rate=1" -frames:v 1 "$work/picture.jpg"

# The song opened as a desktop opens a file, the picture as an option; both are stored in the XDG data folder.
start=$(now_ms)
installed velora --offline --no-window --run-seconds 0.5 "$work/song.mp3" --image "$work/picture.jpg" \
  </dev/null >"$work/edit.out" 2>"$work/edit.log" || {
  cat "$work/edit.log" >&2
  fail "the editing start failed."
}
prefs=$(installed velora --dump-prefs 2>/dev/null)
[[ -f $home/.local/share/velora/preferences.db ]] || fail "the composition is not in ~/.local/share/velora."
grep -qF "\"MP3_PATH\":\"$work/song.mp3\"" <<<"$prefs" || fail "the opened song is not the stored song: $prefs"

# A recording start with no display: the program starts its own virtual one.
installed velora --offline --videoPath "$work/video.mp4" </dev/null >"$work/record.out" 2>"$work/record.log" || {
  cat "$work/record.log" >&2
  fail "the recording start failed."
}
grep -qF "{\"call\":\"SaveVideo\",\"arg\":\"$work/video.mp4\"}" "$work/record.out" || fail "the host was not told the video's path."
duration=$(ffprobe -v error -show_entries format=duration -of csv=p=0 "$work/video.mp4")
streams=$(ffprobe -v error -show_entries stream=codec_name -of csv=p=0 "$work/video.mp4" | paste -sd,)
[[ $streams == "h264,aac" ]] || fail "the video's streams are '$streams', not h264 and aac."
awk -v d="$duration" 'BEGIN { exit !(d >= 3.9 && d <= 4.2) }' || fail "the video lasts $duration s, not the song's 4 s."
decode_errors=$(ffmpeg -v error -i "$work/video.mp4" -f null - 2>&1 | head -n5)
[[ -z $decode_errors ]] || fail "the video does not decode to its end: $decode_errors"
say "a recording start with no display made a whole video: $streams, $duration s ($(seconds_since "$start") s)"

# The studio under X, on a fresh home: its first start opens the demo composition from /usr/lib/velora.
start_xvfb "$work" || fail "no screen for the studio."
studio_home=$work/studio-home
mkdir -p "$studio_home"
env -i HOME="$studio_home" PATH=/usr/local/bin:/usr/bin:/bin LANG=C.UTF-8 DISPLAY="$DISPLAY" ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} \
  velora --run-seconds 3 --screenshot "$work/studio.png" </dev/null >/dev/null 2>"$work/studio.log" || {
  cat "$work/studio.log" >&2
  fail "the studio did not run."
}
size=$(ffprobe -v error -show_entries stream=width,height -of csv=p=0 "$work/studio.png")
[[ ${size%,*} -ge 800 ]] || fail "the studio's screenshot is $size."
grep -q 'Song .*/usr/lib/velora/assets/demo/demo-song' "$work/studio.log" \
  || fail "the studio's first start did not open the demo song from /usr/lib/velora: $(cat "$work/studio.log")"
if [[ -n ${VELORA_PACKAGE_SCREENSHOT:-} ]]; then cp "$work/studio.png" "$VELORA_PACKAGE_SCREENSHOT"; fi
say "the studio opened on the demo composition, screenshot $size"

for log in "$work/edit.log" "$work/record.log" "$work/studio.log"; do
  if grep -q ' ERROR ' "$log"; then
    cat "$log" >&2
    fail "the installed program logged an error in $(basename "$log")."
  fi
done

# Nothing was written into the install folder: no file changed, none was added.
changed=$(find /usr/lib/velora -newer "$work/before-runs" | head -n5)
[[ -z $changed ]] || fail "the program wrote into /usr/lib/velora: $changed"
find /usr/lib/velora | LC_ALL=C sort >"$work/present"
added=$(LC_ALL=C comm -13 "$work/files" "$work/present" | head -n5)
[[ -z $added ]] || fail "files not of the package appeared in /usr/lib/velora: $added"

start=$(now_ms)
remove_package >"$work/remove.log" 2>&1 || {
  cat "$work/remove.log" >&2
  fail "removing the package failed."
}
installed_here=0
say "removed in $(seconds_since "$start") s"
status=$(dpkg-query -W -f='${db:Status-Status}' velora 2>/dev/null || echo not-installed)
[[ $status == not-installed ]] || fail "after its removal the package is '$status', not gone."
# The folders the package shares with others (/usr/share/icons, ...) stay; its own files and folders must not.
left=$(while IFS= read -r path; do
  if [[ -L $path || -e $path ]] && [[ ! -d $path || $path == /usr/lib/velora* || $path == /usr/share/doc/velora ]]; then
    echo "$path"
  fi
done <"$work/files" | head -n5)
[[ -z $left ]] || fail "files of the package are left after removal: $left"
! grep -q velora /usr/share/applications/mimeinfo.cache /usr/share/mime/globs 2>/dev/null \
  || fail "the desktop's caches still name Velora after removal."
[[ -f $home/.local/share/velora/preferences.db ]] || fail "removing the package took the user's composition."

say "ok"

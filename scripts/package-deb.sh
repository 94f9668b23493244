#!/usr/bin/env bash
# Builds velora_<version>_amd64.deb from the checkout, into the folder given (default .build/package), and prints
# the package's path on stdout; everything else goes to stderr.
#   /usr/lib/velora     a self-contained publish (no .NET on the machine that installs it) with the assets
#   /usr/bin/velora     the launcher
#   /usr/share/...      the menu entry, the icons, the project file type, the AppStream metainfo, the man page
# The version is the build's own (Directory.Build.props), so the installed `velora --version` tells it. Beside the
# package goes velora_<version>_studio.png, the metainfo's screenshot (made on an Xvfb screen of its own).
# VELORA_HOMEPAGE and VELORA_MAINTAINER name where the project is published and who answers for the package.
# Needs help2man (scripts/setup.sh --packaging) and dpkg-deb.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$repo"
source scripts/dotnet-env.sh
source scripts/test-services.sh

out=$(mkdir -p "${1:-$repo/.build/package}" && cd "${1:-$repo/.build/package}" && pwd)
homepage=${VELORA_HOMEPAGE:-https://velora.example}
maintainer=${VELORA_MAINTAINER:-Velora developers <maintainers@velora.example>}
project=src/desktop/Velora.Desktop.csproj
debian=deploy/debian

say() { printf 'package: %s\n' "$*" >&2; }
fail() {
  say "$*"
  exit 1
}

# ldconfig lives in /sbin, which a user's PATH may lack.
PATH=$PATH:/usr/sbin:/sbin
for tool in help2man dpkg-deb dpkg-query ldconfig objdump strip; do
  command -v "$tool" >/dev/null 2>&1 || fail "$tool is needed to build the package (scripts/setup.sh --packaging installs it)."
done

# Both go into sed replacements and the control file: a URL, and a name with an address, nothing more.
[[ $homepage =~ ^https?://[A-Za-z0-9._~:/-]+$ ]] || fail "VELORA_HOMEPAGE '$homepage' is not a plain http(s) address."
maintainer_form='^[^|&\<>]+ <[^|&\<> ]+@[^|&\<> ]+>$'
[[ $maintainer =~ $maintainer_form ]] || fail "VELORA_MAINTAINER '$maintainer' is not \"Name <address>\"."

version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
[[ $version =~ ^[0-9][0-9A-Za-z.+~-]*$ ]] || fail "the build's version '$version' is not a Debian version."
# The release's date is its commit's, so the same checkout makes the same package.
date_rfc=$(git log -1 --format=%aD 2>/dev/null || date -R)
date_iso=$(git log -1 --format=%as 2>/dev/null || date +%F)
commit=$(git rev-parse --short HEAD 2>/dev/null || echo unknown)

work=$(mktemp -d "${TMPDIR:-/tmp}/velora-package.XXXXXX")
trap 'stop_test_services; rm -rf "$work"' EXIT
root=$work/root
lib=$root/usr/lib/velora
share=$root/usr/share

say "publishing Velora $version (self-contained, linux-x64)..."
# Its own artifacts folder: a build of the checkout running at the same time keeps its obj/ and bin/.
# Compiled ahead (ReadyToRun), the program starts without JIT-compiling its own code and its libraries': process
# start to an export's first frame took a fifth less (0.94 s against 1.19 s, six runs each on a loaded machine).
if ! dotnet publish "$project" -c Release -r linux-x64 --self-contained -p:DebugType=none -p:PublishReadyToRun=true \
  --artifacts-path "$work/artifacts" -o "$lib" -nologo -v quiet -clp:NoSummary >"$work/publish.log" 2>&1; then
  cat "$work/publish.log" >&2
  fail "the publish failed (see above)."
fi
# The runtime's LTTng tracing provider links liblttng-ust, which nothing of ours uses; the runtime runs without it.
rm -f "$lib/libcoreclrtraceptprovider.so"
# Some of the libraries that come with the packages keep their symbol tables; the loader needs none of it.
find "$lib" -type f -name '*.so' -exec strip --strip-unneeded --remove-section=.comment --remove-section=.note {} +
cp -r assets "$lib/assets"
# The shipped font is Debian's own DejaVu Sans, byte for byte: the package uses the system's copy.
system_font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
cmp -s "$lib/assets/fonts/DejaVuSans.ttf" "$system_font" \
  || fail "assets/fonts/DejaVuSans.ttf is no longer fonts-dejavu-core's $system_font; ship it and drop the dependency."
ln -sf "../../../../share/fonts/truetype/dejavu/DejaVuSans.ttf" "$lib/assets/fonts/DejaVuSans.ttf"
rm "$lib/assets/fonts/LICENSE-DejaVu.txt"

install -D -m 0755 "$debian/velora" "$root/usr/bin/velora"
install -D -m 0644 "$debian/velora.desktop" "$share/applications/velora.desktop"
install -D -m 0644 "$debian/velora-mime.xml" "$share/mime/packages/velora.xml"
sed -e "s|@HOMEPAGE@|$homepage|g" -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date_iso|g" -e '/@HOMEPAGE@ and/d' \
  "$debian/velora.metainfo.xml" >"$work/velora.metainfo.xml"
install -D -m 0644 "$work/velora.metainfo.xml" "$share/metainfo/velora.metainfo.xml"
mkdir -p "$share/icons"
cp -r "$debian/icons/hicolor" "$share/icons/hicolor"
install -D -m 0644 "$debian/copyright" "$share/doc/velora/copyright"
install -D -m 0644 "$debian/lintian-overrides" "$share/lintian/overrides/velora"

cat >"$work/changelog" <<EOF
velora ($version) unstable; urgency=medium

  * Release $version, built from commit $commit.

 -- $maintainer  $date_rfc
EOF
gzip -9n <"$work/changelog" >"$share/doc/velora/changelog.gz"

# The man page is the program's own --help. Run as "velora" so the page is named so, with a HOME of "~" so the
# default data folder reads ~/.local/share/velora rather than the builder's.
mkdir -p "$work/bin" "$share/man/man1"
printf '#!/bin/sh\nexec %q "$@"\n' "$lib/Velora.Desktop" >"$work/bin/velora"
chmod +x "$work/bin/velora"
env -u XDG_DATA_HOME HOME='~' help2man --locale=C.UTF-8 --no-info --section=1 --name="music video maker" \
  --version-string="$version" --output="$work/velora.1" "$work/bin/velora" \
  || fail "help2man could not make the man page from velora --help."
gzip -9n <"$work/velora.1" >"$share/man/man1/velora.1.gz"

# The metainfo's screenshot is this release's studio at its first start (the demo composition), made by the
# program on a screen of its own; it goes beside the package, to be published at <homepage>/screenshots/.
screenshot="$out/velora_${version}_studio.png"
mkdir -p "$work/screenshot-home"
# The panel names the videos folder: a person's, not the builder's temporary home (nothing is written there).
(unset DISPLAY WAYLAND_DISPLAY && start_xvfb "$work" && env -i HOME="$work/screenshot-home" PATH=/usr/bin:/bin LANG=C.UTF-8 \
  XDG_VIDEOS_DIR=/home/you/Videos DISPLAY="$DISPLAY" VELORA_ASSETS="$repo/assets" "$lib/Velora.Desktop" --run-seconds 3 --screenshot "$screenshot" \
  </dev/null >/dev/null 2>"$work/screenshot.log"; rc=$?; stop_test_services; exit $rc) || {
  cat "$work/screenshot.log" >&2
  fail "the studio's screenshot for the metainfo could not be made."
}

# Modes: folders and programs 0755, everything else 0644.
find "$root" -type d -exec chmod 0755 {} +
find "$root" -type f -exec chmod 0644 {} +
chmod 0755 "$root/usr/bin/velora" "$lib/Velora.Desktop" "$lib/createdump"

# The Debian package that holds a library, found through the loader's cache as this machine has it.
package_of() {
  local soname=$1 path real candidate owner
  path=$(ldconfig -p | awk -v n="$soname" '$1 == n && /x86-64/ { print $NF; exit }')
  [[ -n $path ]] || fail "$soname is not installed here, so the package cannot name what provides it (scripts/setup.sh installs it)."
  real=$(readlink -f "$path")
  # With merged /usr a file may be recorded under /lib or /usr/lib, whichever its package names.
  for candidate in "$path" "$real" "${real/#\/usr\/lib\//\/lib\/}" "${path/#\/lib\//\/usr\/lib\/}"; do
    if owner=$(dpkg-query -S "$candidate" 2>/dev/null); then
      printf '%s\n' "${owner%%:*}"
      return
    fi
  done
  fail "no Debian package here holds $real ($soname)."
}

# What the program needs at run time:
# - the libraries its own files link to (the runtime's libc, libstdc++, libgcc);
# - those loaded by name while it runs: ICU for text, OpenSSL for pictures from https addresses, the X11, GL and
#   sound libraries that raylib opens at start-up;
# - Mesa's drivers, ffmpeg (decoding songs, encoding videos), Xvfb (the virtual display without a screen) and
#   the DejaVu font; and the fonts the words on the video are set in.
mapfile -t linked < <(find "$lib" -type f \( -name '*.so' -o -name Velora.Desktop -o -name createdump \) \
  -exec objdump -p {} + 2>/dev/null | awk '$1 == "NEEDED" { print $2 }' | sort -u)
icu=$(ldconfig -p | awk '$1 ~ /^libicuuc\.so\.[0-9]+$/ && /x86-64/ { print $1; exit }')
[[ -n $icu ]] || fail "ICU (libicuuc) is not installed here."
loaded=("$icu" libssl.so.3 libX11.so.6 libX11-xcb.so.1 libXext.so.6 libXrender.so.1 libXrandr.so.2 libXi.so.6
  libXcursor.so.1 libXinerama.so.1 libXxf86vm.so.1 libGL.so.1 libGLX_mesa.so.0 libasound.so.2 libpulse.so.0)
declare -A packages=([ffmpeg]=1 [xvfb]=1 [libgl1-mesa-dri]=1 [fonts-dejavu-core]=1
  [fonts-bebas-neue]=1 [fonts-lato]=1 [fonts-dancingscript]=1 [fonts-lohit-deva]=1 [fonts-noto-color-emoji]=1)
for soname in "${linked[@]}" "${loaded[@]}"; do
  [[ -e $lib/$soname ]] && continue # shipped beside the program
  owner=$(package_of "$soname")
  packages[$owner]=1
done
depends=$(printf '%s\n' "${!packages[@]}" | sort | paste -sd, | sed 's/,/, /g')

mkdir -p "$root/DEBIAN"
installed_size=$(du -sk --apparent-size "$root" | cut -f1)
sed -e "s|@VERSION@|$version|" -e "s|@MAINTAINER@|$maintainer|" -e "s|@INSTALLED_SIZE@|$installed_size|" \
  -e "s|@DEPENDS@|$depends|" -e "s|@HOMEPAGE@|$homepage|" "$debian/control" >"$root/DEBIAN/control"

deb="$out/velora_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >&2
say "built $deb ($(du -h "$deb" | cut -f1)); Depends: $depends"
say "the metainfo's screenshot, for $homepage/screenshots/studio.png: $screenshot"
printf '%s\n' "$deb"

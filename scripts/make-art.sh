#!/usr/bin/env bash
# Redraws the art our own code makes, into assets/:
#   frames/, overlays/, watermark/   the library a composition can use
#   demo/demo-picture.jpg            the demo composition's photo
#   deploy/debian/icons/hicolor      the application's icon, 16 to 512 px and scalable, for the Debian package
#   thumbnails/<EffectName>.png      a picture of each effect, drawn by our renderer (starts Xvfb when there is
#                                    no display), and a contact sheet of them all at .build/effects-sheet.png
# With "thumbnails" only the thumbnails are made (after editing an effect); "thumbnails Neon_2" makes one.
# "sheets" draws the README's contact sheets of every effect over a dark and a bright photo and a 3:4 cut of the
# dark one, on a kick and between kicks, into docs/images/effects-dark.png, effects-bright.png and
# effects-letterboxed.png; "sheets FOLDER Neon_1 Smoke_2" draws a larger sheet of each named effect alone over the
# three photos, into FOLDER/<EFFECT>.png.
# "measure [Neon_2]" prints a table of what each effect (or that one) does: its punch on a kick, how much of a
# bright photo it changes and how much of that it greys, the face region's share, its share in the bars around a
# 3:4 picture and how full it keeps that picture, and a frame's processor time.
# The demo song is made by scripts/make-demo-media.sh. All output goes to stderr.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
# The close-ups' folder is named from where the script was called.
if [[ ${1:-} == sheets ]] && (($# > 2)); then closeups=$(realpath -m "$2"); fi
cd "$repo"
source scripts/dotnet-env.sh
source scripts/test-services.sh
trap stop_test_services EXIT

dotnet build src/artwork/Velora.Artwork.csproj -nologo -v quiet -clp:NoSummary >&2
art() { dotnet src/artwork/bin/Debug/net10.0/Velora.Artwork.dll "$@"; }

mkdir -p "$repo/.build"
if [[ ${1:-} == sheets ]]; then
  start_xvfb "$repo/.build"
  if (($# > 2)); then art sheets "$repo/assets" "$closeups" "${@:3}"; else art sheets "$repo/assets" "$repo/docs/images"; fi
  exit
fi
if [[ ${1:-} == measure ]]; then
  start_xvfb "$repo/.build"
  # raylib's own messages go to stdout as well: only the table's rows are kept there.
  art measure "$repo/assets" ${2:+"$2"} | grep '^|'
  exit
fi
if [[ ${1:-} != thumbnails ]]; then
  art library "$repo/assets"
  art demo-picture "$repo/assets/demo/demo-picture.jpg"
  art icons "$repo/deploy/debian/icons/hicolor"
fi
start_xvfb "$repo/.build"
art thumbnails "$repo/assets" "$repo/.build/effects-sheet.png" ${2:+"$2"}

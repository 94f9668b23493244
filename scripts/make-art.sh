#!/usr/bin/env bash
# Redraws the art our own code makes, into assets/:
#   frames/, overlays/, watermark/   the library a composition can use
#   demo/demo-picture.jpg            the demo composition's photo
# The demo song is made by scripts/make-demo-media.sh. All output goes to stderr.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$repo"
source scripts/dotnet-env.sh

dotnet build src/artwork/Velora.Artwork.csproj -nologo -v quiet -clp:NoSummary >&2
art() { dotnet src/artwork/bin/Debug/net10.0/Velora.Artwork.dll "$@"; }

art library "$repo/assets"
art demo-picture "$repo/assets/demo/demo-picture.jpg"

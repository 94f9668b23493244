#!/usr/bin/env bash
# Redraws the sticker library, assets/stickers/*.png, from the code that paints it (src/authoring/art/StickerArt.cs).
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$repo"
source scripts/dotnet-env.sh
dotnet run scripts/make-stickers.cs -- "$repo/assets/stickers" >&2

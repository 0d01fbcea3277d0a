#!/usr/bin/env bash
# Renders the app's pictures from the SVG sources in tools/art into src/Duettia/Resources/images.
# The sources of the collectible items, the rank frames and the hidden tile are written by
# tools/make-item-art.py (run it first after changing it); an item's picture is named after the
# item's lower-cased Russian name. Needs rsvg-convert (Debian: librsvg2-bin), python3 and the
# DejaVu fonts. The PNGs are committed, so building and testing the app never needs this.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../src/Duettia/Resources/images"
mkdir -p "$out"
count=0
for svg in "$here"/art/*.svg "$here"/art/items/*.svg; do
  name=$(basename "$svg" .svg)
  rsvg-convert "$svg" -o "$out/$name.png"
  count=$((count + 1))
done
echo "rendered $count pictures into $out"

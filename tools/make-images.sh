#!/usr/bin/env bash
# Renders the app's pictures from the SVG sources in tools/art into src/Duettia/Resources/images.
# Needs rsvg-convert (Debian: librsvg2-bin) and the DejaVu fonts. The PNGs are committed, so
# building and testing the app never needs this.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../src/Duettia/Resources/images"
mkdir -p "$out"
for svg in "$here"/art/*.svg; do
  name=$(basename "$svg" .svg)
  rsvg-convert "$svg" -o "$out/$name.png"
done
echo "rendered $(ls "$here"/art/*.svg | wc -l) pictures into $out"

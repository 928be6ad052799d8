#!/usr/bin/env bash
# Draws the game's icon pictures: every line "Atlas/key picture" of assets/icons/pictures.txt becomes
# assets/icons/Atlas/key.png, the flat Fluent Emoji drawing of that name rasterised at 128 x 128 with transparency.
# PNGs no line names any more are removed, so the folder always matches the list.
#
#   tools/Icons/make-icons.sh              fetch the drawings with npm (a scratch folder, deleted afterwards)
#   FLAT_DIR=dir tools/Icons/make-icons.sh use drawings unpacked before (the package's icons/flat folder)
#
# Needs npm (unless FLAT_DIR is given) and rsvg-convert (Debian: librsvg2-bin). The build and the tests never run
# this: they use the committed PNGs.
set -euo pipefail

PACKAGE="fluentui-emoji@1.3.0"
SIZE=128
cd "$(dirname "$0")/../.."
OUT="assets/icons"
LIST="$OUT/pictures.txt"

command -v rsvg-convert >/dev/null || { echo "make-icons: rsvg-convert is missing (apt-get install librsvg2-bin)" >&2; exit 1; }

SCRATCH=""
cleanup() { [ -n "$SCRATCH" ] && rm -rf "$SCRATCH"; return 0; }
trap cleanup EXIT

if [ -n "${FLAT_DIR:-}" ]; then
    SRC="$FLAT_DIR"
else
    command -v npm >/dev/null || { echo "make-icons: npm is missing (or set FLAT_DIR)" >&2; exit 1; }
    SCRATCH=$(mktemp -d)
    (cd "$SCRATCH" && npm pack --silent "$PACKAGE" >/dev/null && tar xzf ./*.tgz)
    SRC="$SCRATCH/package/icons/flat"
    cp "$SCRATCH/package/LICENSE" "$OUT/LICENSE-package.txt"
fi
[ -d "$SRC" ] || { echo "make-icons: no drawings in $SRC" >&2; exit 1; }

declare -A wanted=()
count=0
line_no=0
while IFS= read -r line || [ -n "$line" ]; do
    line_no=$((line_no + 1))
    line=${line%%#*}
    read -r key picture extra <<<"$line" || true
    [ -z "${key:-}" ] && continue
    if [ -z "${picture:-}" ] || [ -n "${extra:-}" ] || [[ "$key" != */* ]]; then
        echo "make-icons: $LIST:$line_no: expected 'Atlas/key picture', got '$line'" >&2
        exit 1
    fi
    svg="$SRC/$picture.svg"
    [ -f "$svg" ] || { echo "make-icons: $LIST:$line_no: no drawing '$picture'" >&2; exit 1; }
    mkdir -p "$OUT/${key%/*}"
    rsvg-convert -w "$SIZE" -h "$SIZE" "$svg" -o "$OUT/$key.png"
    wanted["$OUT/$key.png"]=1
    count=$((count + 1))
done <"$LIST"

removed=0
while IFS= read -r png; do
    if [ -z "${wanted[$png]:-}" ]; then rm -f "$png"; removed=$((removed + 1)); fi
done < <(find "$OUT" -mindepth 2 -name '*.png' | sort)
echo "make-icons: $count pictures drawn, $removed left over removed"

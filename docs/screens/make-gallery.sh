#!/bin/sh
# Writes docs/screens/*.png: every screen of the game at 1280x720 with the test ads up, shrunk to half
# size and each picture's own 256 colours so they stay small. Needs xvfb-run and python3.
set -e
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
work=$(mktemp -d)
data=$(mktemp -d)
trap 'rm -rf "$work" "$data"' EXIT
sed "s#OUT#$work#g" "$here/gallery.script" > "$work/gallery.script"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project "$root/src/Desktop" -- \
    --data-dir "$data" --script "$work/gallery.script" > "$work/log.txt" 2>&1 || { tail -30 "$work/log.txt"; exit 1; }
for f in "$work"/*.png; do
    python3 "$here/shrink.py" "$f" "$here/$(basename "$f")"
done
ls -l "$here"/*.png

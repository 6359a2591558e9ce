#!/bin/sh
# Remakes the generated levels of content/levels from the map templates of this folder, with the
# template and seed that levels.txt gives each. The same template and seed always give the same
# file, so a run without template changes leaves the levels as they are.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
dotnet build "$root/src/Bonebrew.Desktop" -c Release -v quiet -nologo
game="$root/src/Bonebrew.Desktop/bin/Release/net10.0/Bonebrew.dll"
grep -v '^#' "$here/levels.txt" | while read -r file template seed; do
    [ -n "$file" ] || continue
    dotnet "$game" --generate-level "$here/$template.json" --seed "$seed" --out "$root/content/levels/$file"
done

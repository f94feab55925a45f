#!/bin/sh
# Puts Blastline in the applications menu: writes blastline.desktop, pointing at the game in
# this folder, to ~/.local/share/applications. With --remove, takes it away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in
  /*) ;;
  *) data="$HOME/.local/share" ;; # unset or relative: the rules say to use the default
esac
entry="$data/applications/blastline.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  echo "removed $entry"
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

if [ ! -x "$here/Blastline" ]; then
  echo "install-desktop-entry: no Blastline beside this script in $here" >&2
  exit 1
fi
# The path goes into the entry's Exec line, which has quoting rules of its own: a folder name
# with any of these characters would change what the menu runs, so it is refused.
case "$here" in
  *[\"\`\$\\%]* | *"
"*)
    echo "install-desktop-entry: move the game to a folder whose path has none of \" \` \$ \\ % or a line break" >&2
    exit 1
    ;;
esac

mkdir -p "$data/applications"
tmp="$entry.tmp.$$"
# & and | mean something to sed's replacement: escape them.
at=$(printf '%s\n' "$here" | sed 's/[&|]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$at/Blastline\"|" \
    -e "s|^Icon=.*|Icon=$at/icons/blastline-256.png|" \
    "$here/blastline.desktop" > "$tmp"
chmod 644 "$tmp"
mv "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "wrote $entry"

#!/bin/sh
# Regenerates content/package/Resources/Fonts from tools/fonts/texts.txt.
# Needs a Python with fontTools (Debian: apt-get install python3-fonttools
# fonts-wqy-microhei fonts-comfortaa).
set -e
for py in /usr/bin/python3 python3; do
    if "$py" -c 'import fontTools' 2>/dev/null; then
        exec "$py" "$(dirname "$0")/subset.py" "$@"
    fi
done
echo "no python3 with fontTools found: apt-get install python3-fonttools" >&2
exit 1

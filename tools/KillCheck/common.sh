# Shared by the kill checks (sourced from the repository's root): builds the desktop game, starts a virtual
# screen of its own and a scratch folder, both removed on exit. Sets root, game, work and display.
root=$(pwd)
dotnet build src/Rotorline.Desktop -v q -nologo >/dev/null
game="$root/src/Rotorline.Desktop/bin/Debug/net10.0/Rotorline"
work=$(mktemp -d)
display=":$((90 + RANDOM % 400))"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

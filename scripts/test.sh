#!/usr/bin/env bash
# Installs (or checks) what the tests need, then runs every test project.
# Window tests start their own Xvfb when no display is set.
set -euo pipefail
cd "$(dirname "$0")/.."

# Debian packages the tests use: a virtual display and real pointer input (XTEST) for the window
# tests, Mesa's software OpenGL, the fonts, the speech synthesiser, the browser engine of the web
# views, and fontconfig for SkiaSharp's native library.
packages=(xvfb xauth xdotool libxtst6 libgl1 libgl1-mesa-dri libglx-mesa0 fonts-dejavu-core
  espeak-ng chromium libfontconfig1)
need=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ]; then
    echo "installing: ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "missing packages (install them with apt-get): ${need[*]}" >&2
    exit 1
  fi
fi

dotnet build Banknotes.sln -c Release -nologo -clp:ErrorsOnly
# One test project at a time: the window tests drive real windows and child processes, and share the
# machine badly with the other suites running beside them.
status=0
for project in tests/*/*.csproj; do
  dotnet test "$project" -c Release --no-build -nologo --logger "console;verbosity=minimal" "$@" || status=1
done
exit $status

#!/usr/bin/env bash
# Installs (or checks) what the tests need, then runs every test project.
# Window tests start their own Xvfb when no display is set.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)  # real pointer input in window tests
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
command -v espeak-ng >/dev/null 2>&1 || need+=(espeak-ng)
command -v chromium >/dev/null 2>&1 || need+=(chromium)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1 libgl1-mesa-dri libglx-mesa0)
# The main screen's window test drives the pointer through XTEST.
ldconfig -p 2>/dev/null | grep -q 'libXtst.so.6' || need+=(libxtst6)
ldconfig -p 2>/dev/null | grep -q 'libfontconfig.so.1' || need+=(libfontconfig1)  # SkiaSharp's native library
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

#!/usr/bin/env bash
# Builds everything and runs every test suite, window tests under Xvfb included.
# Installs what a fresh Debian machine lacks. Ends with one line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
have_lib() { [ -e "/usr/lib/x86_64-linux-gnu/$1" ] || [ -e "/usr/lib/aarch64-linux-gnu/$1" ]; }
# The window needs OpenGL with Mesa's software driver under Xvfb, and libX11 for GLFW
# (its Xrandr, Xinerama, Xcursor and XInput2 modules are optional).
have_lib libGL.so.1 || need_pkgs+=(libgl1)
have_lib libGLX_mesa.so.0 || need_pkgs+=(libglx-mesa0)
have_lib dri/swrast_dri.so || need_pkgs+=(libgl1-mesa-dri)
have_lib libX11.so.6 || need_pkgs+=(libx11-6)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  echo "installing: ${need_pkgs[*]}"
  # Another install may hold the package manager's lock: wait for it (up to ten minutes) rather than give up.
  apt_opts=(-o DPkg::Lock::Timeout=60 -o Acquire::Retries=3)
  installed=0
  for attempt in 1 2 3 4 5 6 7 8 9 10; do
    $SUDO apt-get "${apt_opts[@]}" update -qq >/dev/null 2>&1
    if DEBIAN_FRONTEND=noninteractive $SUDO apt-get "${apt_opts[@]}" install -y -qq "${need_pkgs[@]}" >/dev/null 2>&1; then
      installed=1
      break
    fi
    echo "could not install ${need_pkgs[*]} (attempt $attempt); retrying"
    sleep 5
  done
  [ "$installed" = 1 ] || echo "could not install ${need_pkgs[*]}"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 SDL_AUDIO_DRIVER=dummy
log=$(mktemp)
dotnet build CatCup.slnx -c Release -nologo -v quiet 2>&1 | tee "$log" | grep -E 'error|Warn|warn' | head -50
build_rc=${PIPESTATUS[0]}
if [ "$build_rc" -ne 0 ]; then
  tail -30 "$log"
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

format_failed=0
if ! dotnet format CatCup.slnx --verify-no-changes >"$log" 2>&1; then
  head -20 "$log"
  echo "dotnet format: the tree is not formatted (run: dotnet format CatCup.slnx)"
  format_failed=1
fi

# The window tests are required: without a display they fail the run instead of being skipped.
export CATCUP_REQUIRE_DISPLAY=1
runner=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "window tests need a display: Xvfb is not installed and could not be installed (apt-get install xvfb xauth)"
    echo "0 passed, 1 failed"
    exit 1
  fi
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
  if ! "${runner[@]}" true >/dev/null 2>&1; then
    echo "window tests need a display: Xvfb is installed but would not start (xvfb-run -a true failed)"
    echo "0 passed, 1 failed"
    exit 1
  fi
fi
# A test that hangs is stopped after this long and named in the output, so the run fails instead of hanging.
hang=(--blame-hang-timeout 5m --blame-hang-dump-type none)
# The desktop suite measures real-time audio and runs the real window: it runs alone, after the
# headless suites, so their CPU load cannot disturb its timing.
test_rc=0
: >"$log"
for suite in tests/Engine.Tests tests/Game.Tests tests/Content.Tests tests/Fuzz.Tests; do
  dotnet test "$suite" -c Release --no-build -nologo "${hang[@]}" 2>&1 | tee -a "$log"
  rc=${PIPESTATUS[0]}; [ "$rc" -ne 0 ] && test_rc=$rc
done
"${runner[@]}" dotnet test tests/Engine.Desktop.Tests -c Release --no-build -nologo "${hang[@]}" 2>&1 | tee -a "$log"
rc=${PIPESTATUS[0]}; [ "$rc" -ne 0 ] && test_rc=$rc

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
if [ "$test_rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
failed=$((failed + format_failed))
rm -f "$log"
echo "$passed passed, $failed failed"
[ "$test_rc" -eq 0 ] && [ "$format_failed" -eq 0 ]

# Shared set-up for ./play and ./test: system packages, the .NET SDK and a build.
# Sourced, not run: it leaves DOTNET on the path and the solution built.

SYSTEM_PACKAGES="xvfb xauth fonts-dejavu-core xdotool libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2"

say() { printf '%s\n' "$*" >&2; }

missing_packages() {
  local missing=""
  command -v dpkg-query >/dev/null 2>&1 || { echo ""; return; }
  for p in $SYSTEM_PACKAGES; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing="$missing $p"
  done
  echo "$missing"
}

install_system_packages() {
  local missing
  missing=$(missing_packages)
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    say "Installing system packages:$missing"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -q $missing >/dev/null 2>&1 || { apt-get update -q >/dev/null 2>&1 && apt-get install -y -q $missing >/dev/null; } || say "Could not install:$missing"
  else
    say "Missing system packages (run as root to install them):$missing"
  fi
}

ensure_dotnet() {
  if command -v dotnet >/dev/null 2>&1 && dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then return 0; fi
  if [ -x "$HOME/.dotnet/dotnet" ]; then export PATH="$HOME/.dotnet:$PATH"; export DOTNET_ROOT="$HOME/.dotnet"; return 0; fi
  say "Installing the .NET 10 SDK into $HOME/.dotnet"
  local script
  script=$(mktemp)
  if command -v curl >/dev/null 2>&1; then curl -sSL https://dot.net/v1/dotnet-install.sh -o "$script";
  else wget -q https://dot.net/v1/dotnet-install.sh -O "$script"; fi
  bash "$script" --channel 10.0 --install-dir "$HOME/.dotnet" >/dev/null
  rm -f "$script"
  export PATH="$HOME/.dotnet:$PATH"; export DOTNET_ROOT="$HOME/.dotnet"
}

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Starts one Xvfb on a free display when there is no display, and sets DISPLAY.
start_xvfb() {
  if [ -n "${DISPLAY:-}" ] && command -v xdpyinfo >/dev/null 2>&1 && xdpyinfo >/dev/null 2>&1; then return 0; fi
  if [ -n "${DISPLAY:-}" ] && [ -z "${FORCE_XVFB:-}" ] && [ -S "/tmp/.X11-unix/X${DISPLAY#:}" ]; then return 0; fi
  command -v Xvfb >/dev/null 2>&1 || { say "No display and no Xvfb: window tests will be skipped."; return 1; }
  local n=99
  while [ -e "/tmp/.X${n}-lock" ] || [ -S "/tmp/.X11-unix/X${n}" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  export DISPLAY=":$n"
  for _ in $(seq 1 50); do [ -S "/tmp/.X11-unix/X${n}" ] && return 0; sleep 0.1; done
  say "Xvfb did not start"
  return 1
}

stop_xvfb() { [ -n "${XVFB_PID:-}" ] && kill "$XVFB_PID" 2>/dev/null; XVFB_PID=""; }

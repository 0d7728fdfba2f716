#!/usr/bin/env bash
# Builds every release archive, checks what each holds, and starts the Linux one from a folder outside the repository:
# headless for a few frames, then in a window on a virtual screen to its first frame. Exit 0 only when all of it works.
set -euo pipefail
cd "$(dirname "$0")/.."

out="artifacts/release"
# The Windows and macOS archives are only checked for their files here: they build without compiling ahead.
dotnet run --project eng/Racer.Release -c Release -- --out "$out" --target linux-x64 --target server-linux-x64
dotnet run --project eng/Racer.Release -c Release -- --out "$out" --target win-x64 --target osx-arm64 --target osx-x64 --no-ready-to-run
dotnet run --project eng/Racer.Release -c Release -- check --out "$out"
(cd "$out" && sha256sum -c SHA256SUMS)

run="$(mktemp -d)"
xvfb_pid=""
trap 'if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi; rm -rf "$run"' EXIT
version="$(grep -o '<Version>[^<]*' Directory.Build.props | cut -d'>' -f2)"
tar -xzf "$out/racer-$version-linux-x64.tar.gz" -C "$run"
game="$run/racer-$version-linux-x64"

# No SDK on the path and no repository around: the archive must carry everything itself.
clean_env=(env -i HOME="$run/home" PATH=/usr/bin:/bin)
mkdir -p "$run/home"
printed="$(cd "$game" && "${clean_env[@]}" ./Racer --version)"
[ "$printed" = "$version" ] || { echo "Racer --version printed '$printed', not '$version'"; exit 1; }
(cd "$game" && "${clean_env[@]}" timeout 120 ./Racer --headless --quit-after 120 --data "$run/data-headless")
echo "The unpacked game ran 120 frames headless."

if command -v Xvfb >/dev/null 2>&1; then
  # A display that nobody else holds: Xvfb picks a free one and writes its number to the descriptor given.
  exec 4> "$run/display"
  Xvfb -displayfd 4 -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -s "$run/display" ] && break; sleep 0.1; done
  display=":$(head -1 "$run/display")"
  (cd "$game" && "${clean_env[@]}" DISPLAY="$display" timeout 120 ./Racer --data "$run/data-window" --mute --screenshot "$run/first.png" --frames 1)
  [ -s "$run/first.png" ] || { echo "The unpacked game drew no first frame"; exit 1; }
  echo "The unpacked game drew its first frame in a window ($display)."
else
  echo "Xvfb is missing: the window start of the unpacked game was not checked"
  [ "${CI:-}" = "true" ] && exit 1
fi

server="$(mktemp -d)"
tar -xzf "$out/racer-server-$version-linux-x64.tar.gz" -C "$server"
printed="$("${clean_env[@]}" "$server/racer-server-$version-linux-x64/Racer.Server" --version)"
rm -rf "$server"
[ "$printed" = "$version" ] || { echo "Racer.Server --version printed '$printed', not '$version'"; exit 1; }
echo "Release checks passed."

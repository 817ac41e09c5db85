#!/usr/bin/env bash
# Runs the client in a window. With no server configured it starts the sandbox server inside
# its own process, so the game can be played offline. Arguments go to the client (--help lists them).
# The client is built (ahead-of-time compiled, so it starts quickly) only when a source file is
# newer than the built one; otherwise the built client starts at once. It is built self-contained
# with the runtime in one ReadyToRun image: generic code the runtime's own image lacks is then
# compiled ahead of time too, not at the first start (see docs/PERFORMANCE.md).
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
ensure_packages "${WINDOW_PACKAGES[@]}"

case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64) rid=linux-arm64 ;;
  Darwin-arm64) rid=osx-arm64 ;;
  Darwin-x86_64) rid=osx-x64 ;;
  *) rid="" ;;
esac
out=src/Desktop/bin/Release/run
app=$out/Desktop
if [[ -z $rid ]]; then
  exec dotnet run --project src/Desktop -c Release -- "$@"
fi
if [[ ! -x $app ]] || [[ -n $(find src run.sh Directory.Build.props Directory.Packages.props -newer "$app" \
    -not -path '*/bin/*' -not -path '*/obj/*' -print -quit) ]]; then
  echo "building the client..." >&2
  # The ReadyToRun step's intermediate files depend on its mode: never reuse another build's.
  rm -rf "src/Desktop/obj/Release/net10.0/$rid/R2R"
  dotnet publish src/Desktop -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -p:PublishReadyToRunComposite=true -o "$out" -nologo -v quiet >&2
  touch "$app"
fi
exec "$app" "$@"

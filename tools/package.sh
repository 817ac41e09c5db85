#!/usr/bin/env bash
# Publishes self-contained builds of the client (the sandbox server inside) that start without
# the .NET SDK, one archive per platform, into dist/:
#   tools/package.sh                  linux-x64, win-x64 and osx-arm64
#   tools/package.sh linux-x64        just one
# ReadyToRun is on, the runtime and the client in one composite image: it measurably shortens the
# start (see docs/PERFORMANCE.md). Trimming is off:
# scene loading and node copies fill behaviour fields by reflection, which trimming can break.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
dist=dist
mkdir -p "$dist"
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")

for rid in "${rids[@]}"; do
  case $rid in
    linux-x64 | osx-arm64) exe=Desktop ;;
    win-x64) exe=Desktop.exe ;;
    *) echo "error: unknown platform '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
  name=idle-client-$version-$rid
  out=$dist/$name
  rm -rf "$out"
  echo "publishing $rid"
  # The ReadyToRun step's intermediate files depend on its mode: never reuse another build's.
  rm -rf "src/Desktop/obj/Release/net10.0/$rid/R2R"
  dotnet publish src/Desktop -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -o "$out" -v quiet -nologo

  mkdir -p "$out/licenses"
  cp tools/package/licenses/*.txt "$out/licenses/"
  cp "$dotnet_root/LICENSE.txt" "$out/licenses/dotnet-LICENSE.txt"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$out/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  if [[ -f /usr/share/common-licenses/Apache-2.0 ]]; then
    cp /usr/share/common-licenses/Apache-2.0 "$out/licenses/Apache-2.0.txt"
  else
    echo "error: the Apache-2.0 licence text (/usr/share/common-licenses/Apache-2.0) is missing" >&2
    exit 1
  fi
  tools/package/readme.sh "$rid" "$exe" "$version" > "$out/README.txt"

  rm -f "$dist/$name".tar.gz "$dist/$name".zip
  if [[ $rid == win-* ]]; then
    (cd "$dist" && python3 -m zipfile -c "$name.zip" "$name")
    echo "  $dist/$name.zip"
  else
    if [[ $rid == linux-* ]]; then
      cp tools/package/install.sh tools/package/idle-client.desktop.in "$out/"
    fi
    tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
    echo "  $dist/$name.tar.gz"
  fi
done

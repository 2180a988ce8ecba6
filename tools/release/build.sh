#!/usr/bin/env bash
# Builds the game as releases a player downloads: self-contained (no .NET needed), ReadyToRun (Linux: Native AOT),
# with raylib's native library of the platform and the assets beside the executable, a player's README, the licence
# and the third-party notices; one archive per platform in artifacts/, named with the version and the platform.
# Usage: tools/release/build.sh [RID ...]     (no RID: linux-x64 win-x64 osx-x64 osx-arm64)
# Each archive is checked for its executable, native library and assets before it is written.
set -euo pipefail
cd "$(dirname "$0")/../.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

version=$(dotnet msbuild src/app/CrowdRunner.csproj -getProperty:Version)
out=artifacts
mkdir -p "$out"

native_of() {
  case "$1" in
    linux-*) echo libraylib.so ;;
    win-*) echo raylib.dll ;;
    osx-*) echo libraylib.dylib ;;
    *) echo "unknown platform $1" >&2; return 1 ;;
  esac
}

for rid in "${rids[@]}"; do
  native=$(native_of "$rid")
  name="CrowdRunner-$version-$rid"
  stage="$out/stage/$name"
  rm -rf "$stage"
  mkdir -p "$stage"
  echo "== $name"
  # Linux gets one native executable (Native AOT): it reaches the first level in about 0.23 s where composite
  # ReadyToRun takes 0.37 s, in under a third of the archive. Native AOT cannot cross-compile from here, so Windows and macOS stay
  # ReadyToRun; RELEASE_LINUX_R2R=1 makes Linux ReadyToRun too. A trim or AOT warning fails the build (code that
  # may be missing at run time). The symbols (.dbg) stay out: the game's own stack traces cannot use them.
  if [[ $rid == linux-x64 && ${RELEASE_LINUX_R2R:-0} != 1 ]]; then
    dotnet publish src/app/CrowdRunner.csproj -c Release -r "$rid" -p:PublishAot=true -p:TreatWarningsAsErrors=true \
      -p:GenerateDocumentationFile=false -o "$stage" -v quiet -nologo >"$out/publish-$rid.log" 2>&1 \
      || { cat "$out/publish-$rid.log"; exit 1; }
    rm -f "$stage"/*.dbg "$stage"/*.pdb
  else
    # Documentation files are for developers; the player's archive carries the symbols so a crash report has lines.
    # One composite ReadyToRun image of the game and the runtime: code generic over another assembly's types (the
    # collections of the engine's structs, for one) is compiled ahead too, not at start (0.555 s to 0.47 s to the
    # first level).
    dotnet publish src/app/CrowdRunner.csproj -c Release -r "$rid" --self-contained \
      -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:GenerateDocumentationFile=false -p:DebugType=portable \
      -o "$stage" -v quiet -nologo >"$out/publish-$rid.log" 2>&1 || { cat "$out/publish-$rid.log"; exit 1; }
  fi

  sed -e "s/@VERSION@/$version/" -e "s/@PLATFORM@/$rid/" tools/release/PLAYER-README.txt >"$stage/README.txt"
  cp LICENSE THIRD-PARTY-NOTICES "$stage/"
  runtime_notices=$(ls -d ~/.nuget/packages/microsoft.netcore.app.runtime."$rid"/*/THIRD-PARTY-NOTICES.TXT 2>/dev/null | sort -V | tail -1 || true)
  [ -z "$runtime_notices" ] || cp "$runtime_notices" "$stage/DOTNET-THIRD-PARTY-NOTICES.TXT"
  rm -f "$stage"/*.xml

  exe=CrowdRunner
  [[ $rid == win-* ]] && exe=CrowdRunner.exe
  for need in "$exe" "$native" assets/fonts/DejaVuSans.ttf assets/levels README.txt LICENSE THIRD-PARTY-NOTICES; do
    [ -e "$stage/$need" ] || { echo "release check: $name lacks $need" >&2; exit 1; }
  done
  levels=$(ls "$stage"/assets/levels/*.json | wc -l)
  [ "$levels" -gt 0 ] || { echo "release check: $name has no level files" >&2; exit 1; }

  if [[ $rid == win-* ]]; then
    archive="$out/$name.zip"
    rm -f "$archive"
    (cd "$out/stage" && zip -qr9 "../$name.zip" "$name")
  else
    archive="$out/$name.tar.gz"
    tar -C "$out/stage" -czf "$archive" "$name"
  fi
  echo "$archive: $(du -h "$archive" | cut -f1) ($levels levels, $(du -sh "$stage" | cut -f1) unpacked)"
done

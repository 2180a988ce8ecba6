#!/usr/bin/env bash
# Builds the libraries' API reference with docfx (the tool pinned in dotnet-tools.json) from their XML
# documentation into artifacts/api, failing on any warning; writes its index page from the packages' own
# namespaces; then opens the index in headless Chromium and checks that it lists every package's namespaces.
# Usage: tools/release/api-docs.sh
set -euo pipefail
cd "$(dirname "$0")/../.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

dotnet tool restore >/dev/null
rm -rf docs/api/reference artifacts/api
dotnet docfx metadata docs/api/docfx.json --warningsAsErrors >artifacts-api-metadata.log 2>&1 \
  || { cat artifacts-api-metadata.log; rm -f artifacts-api-metadata.log; exit 1; }
rm -f artifacts-api-metadata.log

# The index: one row per package, its namespaces as the reference has them.
python3 - <<'PY'
import glob, os, re
packages = {"Engine": "Engine", "Engine.Desktop": "Engine.Desktop", "Kestrix.Foundation": "Kestrix.Foundation",
            "Stats": "Plugins.QelStats", "Kestrix.Navigation": "Kestrix.Navigation", "Kestrix.GM": "KestrixGM",
            "Kestrix.Social": "Kestrix.Social"}
found = {}
for path in glob.glob("docs/api/reference/*.yml"):
    text = open(path, encoding="utf-8").read()
    m = re.match(r"### YamlMime:ManagedReference\nitems:\n- uid: (\S+)\n  commentId: N:", text)
    if not m:
        continue
    asm = re.search(r"^  assemblies:\n  - (\S+)", text, re.M)
    found.setdefault(packages.get(asm.group(1) if asm else "", "?"), []).append(m.group(1))
lines = ["# Crowd Runner libraries", "",
         "The API reference of the studio libraries, one package each (`tools/release/pack.sh` makes them; each",
         "package's README has a quick start, and `samples/` holds two programs built against the packages).", "",
         "| package | namespaces |", "|---|---|"]
for package in packages.values():
    names = sorted(found.get(package, []))
    lines.append(f"| `{package}` | " + ", ".join(f"[{n}](xref:{n})" for n in names) + " |")
open("docs/api/index.md", "w", encoding="utf-8").write("\n".join(lines) + "\n")
open("docs/api/namespaces.txt", "w", encoding="utf-8").write("\n".join(sorted(n for v in found.values() for n in v)) + "\n")
PY

dotnet docfx build docs/api/docfx.json --warningsAsErrors >artifacts-api-build.log 2>&1 \
  || { cat artifacts-api-build.log; rm -f artifacts-api-build.log; exit 1; }
grep -E "warning\(s\)|error\(s\)" artifacts-api-build.log
rm -f artifacts-api-build.log

# The pages load their table of contents by script, which Chromium refuses over file://: serve them.
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
python3 -m http.server "$port" --bind 127.0.0.1 --directory artifacts/api >/dev/null 2>&1 &
server=$!
trap 'kill $server 2>/dev/null' EXIT
for _ in $(seq 50); do
  curl -sf "http://127.0.0.1:$port/index.html" >/dev/null && break
  sleep 0.1
done
browser=$(command -v chromium || command -v chromium-browser)
dom=$(mktemp)
# Long names get word-break tags in the page: read the names without them.
"$browser" --headless --no-sandbox --disable-gpu --virtual-time-budget=10000 --dump-dom "http://127.0.0.1:$port/index.html" 2>/dev/null \
  | sed 's/<wbr>//g' >"$dom"
missing=0
count=$(grep -c . docs/api/namespaces.txt)
while read -r ns; do
  [ -n "$ns" ] || continue
  grep -q ">$ns<" "$dom" || { echo "api docs: the index page does not list namespace $ns" >&2; missing=1; }
  [ -f "artifacts/api/reference/$ns.html" ] || { echo "api docs: no page for namespace $ns" >&2; missing=1; }
done <docs/api/namespaces.txt
rm -f "$dom" docs/api/namespaces.txt
[ $missing -eq 0 ] || exit 1
echo "api docs: artifacts/api/index.html lists all $count namespaces of the packages ($(ls artifacts/api/reference/*.html | wc -l) pages)"

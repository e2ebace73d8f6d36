#!/usr/bin/env bash
# Checks that `dotnet publish src/Desktop -c Release -r RID` in a fresh clone gives exactly the
# program that is in the archive build/package.sh made (in artifacts/, or $JB_ARTIFACTS): the same
# files, with the icon inside jointbrawl.exe and no debug files, whatever was built before. The
# archive adds only its extras (README.txt, icons, the desktop entry, the Mac bundle's Info.plist,
# PkgInfo and .icns, and the leaderboard service in leaderboard-service/); a Mac bundle holds the publish's content/ and licences in Contents/Resources.
#
#   bash build/check-publish.sh [RID...]      (default: linux-x64 win-x64 osx-arm64 osx-x64)
#
# Clones the repository's committed HEAD; prints one line per platform and "publish: N passed,
# N failed"; exit status 1 when any failed.
set -uo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${JB_ARTIFACTS:-$root/artifacts}"
rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
version="$(cd "$root" && dotnet msbuild src/Desktop/JointBrawl.Desktop.csproj -getProperty:Version)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
git clone -q "$root" "$work/clone" || { echo "publish: FAIL could not clone $root"; exit 1; }
passed=0 failed=0
for rid in "${rids[@]}"; do
    started=$SECONDS
    pub="$work/publish-$rid"
    if ! (cd "$work/clone" && dotnet publish src/Desktop -c Release -r "$rid" -o "$pub" -v quiet -nologo >"$work/$rid.log" 2>&1); then
        failed=$((failed + 1)); echo "publish: FAIL $rid: the publish failed"; tail -20 "$work/$rid.log" | sed 's/^/    /'; continue
    fi
    case "$rid" in win-*) archive="$out/JointBrawl-$version-$rid.zip" ;; osx-*) archive="$out/JointBrawl-$version-$rid.zip" ;; *) archive="$out/JointBrawl-$version-$rid.tar.gz" ;; esac
    if python3 - "$archive" "$pub" "$rid" "JointBrawl-$version-$rid" >"$work/$rid.check" 2>&1 <<'PY'
import os, sys, tarfile, zipfile
archive, pub, rid, top = sys.argv[1:5]
# The archive's program files, by their path in the publish folder.
if archive.endswith(".zip"):
    z = zipfile.ZipFile(archive)
    entries = {i.filename: i for i in z.infolist() if not i.is_dir()}
    read = lambda n: z.read(entries[n])
else:
    t = tarfile.open(archive)
    entries = {m.name: m for m in t.getmembers() if m.isfile() or m.issym()}
    read = lambda n: t.extractfile(entries[n]).read()
extras = {"README.txt", "jointbrawl.png", "jointbrawl.ico", "jointbrawl.desktop", "install-desktop-entry.sh"}
program = {}
for name in entries:
    rel = name[len(top) + 1:]
    # The leaderboard service is a program of its own beside the game (its own project's publish;
    # check-archives.sh checks its files and runs it).
    if rel.startswith("leaderboard-service/"): continue
    if rid.startswith("osx"):
        if rel in ("LICENSE", "THIRD-PARTY-NOTICES.txt", "README.txt"): continue  # beside the app
        c = "JointBrawl.app/Contents/"
        if rel.startswith(c + "MacOS/"): program[rel[len(c) + 6:]] = name
        elif rel.startswith(c + "Resources/") and rel not in (c + "Resources/jointbrawl.icns",): program[rel[len(c) + 10:]] = name
        elif rel not in (c + "Info.plist", c + "PkgInfo", c + "Resources/jointbrawl.icns"): program["?" + rel] = name
    else:
        if rel in extras or rel.startswith("icons/"): continue
        program[rel] = name
published = {}
for d, _, files in os.walk(pub):
    for f in files:
        p = os.path.join(d, f); published[os.path.relpath(p, pub)] = p
only_pub = sorted(set(published) - set(program)); only_arc = sorted(set(program) - set(published))
assert not only_pub and not only_arc, f"only in the publish: {only_pub[:10]}; only in the archive: {only_arc[:10]}"
assert not any(n.endswith(".pdb") for n in published), "debug files in the publish"
# Files the same to the byte, but for the game's own assemblies and program: they name the commit
# and the folder they were built in (the version text, the debug-file path), so their sizes may
# differ by those alone. Everything else (the runtime, the libraries, the patched physics, the
# content, the licences) is the archive's to the byte. The one precompiled image of the program and
# the libraries (jointbrawl.r2r.dll) holds the game's own assemblies' code and names each of them, so
# it differs with them.
own = {"jointbrawl.dll", "JointBrawl.Engine.dll", "JointBrawl.Game.dll", "jointbrawl.exe", "jointbrawl", "jointbrawl.r2r.dll"}
differ = [n for n in sorted(published) if open(published[n], "rb").read() != read(program[n])]
for n in differ:
    assert n in own, f"{n} differs from the archive's"
if rid.startswith("win"):
    exe = open(os.path.join(pub, "jointbrawl.exe"), "rb").read()
    ico = read(f"{top}/jointbrawl.ico")
    assert ico[ico.index(b"\x89PNG"):][:300] in exe, "the published jointbrawl.exe has no icon"
print(f"{len(published)} files as in the archive" + (f", {', '.join(differ)} built anew" if differ else ""))
PY
    then
        passed=$((passed + 1)); echo "publish: ok   $rid in a fresh clone is the archive's program ($(tail -1 "$work/$rid.check"); $((SECONDS - started)) s)"
    else
        failed=$((failed + 1)); echo "publish: FAIL $rid"; sed 's/^/    /' "$work/$rid.check" | tail -10
    fi
done
echo "publish: $passed passed, $failed failed"
((failed == 0))

#!/usr/bin/env bash
# Checks the archives build/package.sh made (in artifacts/, or $JB_ARTIFACTS), the way a player
# gets them: the Linux archive is unpacked into a fresh folder and its program takes a screenshot
# (under Xvfb when DISPLAY is unset) that must not be blank; the Windows and macOS archives must
# hold the program, its natives, the content, the icon and the README. Every archive carries the
# game's LICENSE and THIRD-PARTY-NOTICES.txt (the same as the repository's). Prints one line per check
# and "archives: N passed, N failed"; exit status 1 when any check failed.
set -uo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${JB_ARTIFACTS:-$root/artifacts}"
version="$(cd "$root" && dotnet msbuild src/Desktop/JointBrawl.Desktop.csproj -getProperty:Version)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
passed=0 failed=0

check() { # $1 = what, then the command
    local what="$1"; shift
    if "$@" >"$work/check.log" 2>&1; then
        passed=$((passed + 1)); echo "archives: ok   $what"
    else
        failed=$((failed + 1)); echo "archives: FAIL $what"; sed 's/^/    /' "$work/check.log" | tail -20
    fi
}

# Every name in "$2..." is in the list file $1 (one path a line).
has_all() {
    local list="$1"; shift
    local missing=0
    for f in "$@"; do grep -qxF -- "$f" "$list" || { echo "missing: $f"; missing=1; }; done
    return $missing
}

no_debug_files() { ! grep -E '\.pdb$' "$1"; }

# The licence files in an archive ($1, a .tar.gz or .zip) at the paths $2... are the repository's.
same_licences() {
    local archive="$1"; shift
    python3 - "$archive" "$root" "$@" <<'EOF'
import sys, tarfile, zipfile
archive, root, paths = sys.argv[1], sys.argv[2], sys.argv[3:]
if archive.endswith(".zip"):
    z = zipfile.ZipFile(archive); read = z.read
else:
    t = tarfile.open(archive); read = lambda p: t.extractfile(p).read()
for p in paths:
    name = p.rsplit("/", 1)[-1]
    want = open(f"{root}/{name}", "rb").read()
    assert read(p) == want, f"{p} is not the repository's {name}"
    print(f"{p}: {len(want)} bytes, as in the repository")
EOF
}

# ---- Linux: unpack into a fresh folder and play a scene for a picture ----
linux="$out/JointBrawl-$version-linux-x64.tar.gz"
fresh="$work/fresh"
mkdir -p "$fresh"
check "linux-x64 archive unpacks" tar -C "$fresh" -xzf "$linux"
game="$fresh/JointBrawl-$version-linux-x64"
(cd "$fresh" && find . -mindepth 1 | sed 's|^\./||') >"$work/linux.list"
L="JointBrawl-$version-linux-x64"
check "linux-x64 files: program, natives, content, icons, desktop entry, README" has_all "$work/linux.list" \
    "$L/jointbrawl" "$L/jointbrawl.dll" "$L/libcoreclr.so" "$L/libSDL2-2.0.so.0" "$L/libopenal.so" \
    "$L/content/modes.json" "$L/content/levels/Classic_1.json" "$L/content/fonts/DejaVuSans-Bold.ttf" \
    "$L/content/fonts/LICENSE-DejaVu.txt" "$L/jointbrawl.png" "$L/icons/jointbrawl-16.png" "$L/icons/jointbrawl-512.png" \
    "$L/jointbrawl.desktop" "$L/install-desktop-entry.sh" "$L/README.txt" "$L/LICENSE" "$L/THIRD-PARTY-NOTICES.txt"
check "linux-x64 has no debug files" no_debug_files "$work/linux.list"
check "linux-x64 leaderboard service: program, natives, README, systemd unit" has_all "$work/linux.list" \
    "$L/leaderboard-service/jointbrawl-leaderboard" "$L/leaderboard-service/jointbrawl-leaderboard.dll" \
    "$L/leaderboard-service/libcoreclr.so" "$L/leaderboard-service/libe_sqlite3.so" "$L/leaderboard-service/Npgsql.dll" \
    "$L/leaderboard-service/README.txt" "$L/leaderboard-service/jointbrawl-leaderboard.service"
check "linux-x64 leaderboard service --version names the version" sh -c "'$game/leaderboard-service/jointbrawl-leaderboard' --version | grep -q '^jointbrawl-leaderboard $version (commit'"
# The unpacked service starts on a fresh SQLite file and a free loopback port, answers its health
# address and a sign-in, and stops on SIGTERM with exit 0.
run_service() {
    local log="$work/service.log" pid address status
    "$game/leaderboard-service/jointbrawl-leaderboard" --db "$work/service/boards.db" --urls http://127.0.0.1:0 >"$log" 2>&1 &
    pid=$!
    for _ in $(seq 100); do grep -q 'listening on' "$log" && break; sleep 0.1; done
    address="$(grep -o 'listening on http://[0-9.:]*' "$log" | cut -d' ' -f3)"
    [[ -n "$address" ]] || { kill "$pid"; cat "$log"; return 1; }
    curl -fsS "$address/health" | grep -q '"ok"' &&
        curl -fsS -H 'Content-Type: application/json' -d '{"name":"Ann"}' "$address/signin" | grep -q '"token"'
    status=$?
    kill -TERM "$pid"; wait "$pid" || status=1
    cat "$log"
    return $status
}
check "linux-x64 leaderboard service starts, answers and stops" run_service
check "linux-x64 carries LICENSE and THIRD-PARTY-NOTICES.txt" same_licences "$linux" "$L/LICENSE" "$L/THIRD-PARTY-NOTICES.txt"
check "linux-x64 leaderboard service carries LICENSE and THIRD-PARTY-NOTICES.txt" same_licences "$linux" "$L/leaderboard-service/LICENSE" "$L/leaderboard-service/THIRD-PARTY-NOTICES.txt"
check "linux-x64 program is executable" test -x "$game/jointbrawl"
check "linux-x64 --version names the version" sh -c "'$game/jointbrawl' --version | grep -q '^jointbrawl $version (commit'"

shot="$work/shot.png"
run_shot() {
    local cmd=("$game/jointbrawl" screenshot --scene Classic_1 --after 1.5 --out "$shot" --data-dir "$work/data")
    [[ -z "${DISPLAY:-}" ]] && cmd=(xvfb-run -a "${cmd[@]}")
    # From another folder than the program's: it must find its content beside itself.
    (cd "$work" && ALSOFT_DRIVERS=null "${cmd[@]}")
}
check "linux-x64 unpacked program takes a screenshot (exit 0)" run_shot
check "linux-x64 screenshot is not blank" python3 - "$shot" <<'EOF'
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
pos, idat, w = 8, b"", 0
while pos < len(data):
    n, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + n]
    if kind == b"IHDR":
        w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        assert depth == 8 and ctype in (2, 6), f"unexpected PNG format {depth}/{ctype}"
        bpp = 3 if ctype == 2 else 4
    elif kind == b"IDAT":
        idat += body
    pos += 12 + n
raw, stride = zlib.decompress(idat), w * bpp
prev, colours = bytearray(stride), set()
for y in range(h):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], (prev[i - bpp] if i >= bpp else 0)
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    prev = line
    for x in range(0, w, 5):
        colours.add(tuple(v >> 3 for v in line[x * bpp:x * bpp + 3]))
print(f"{w}x{h}, {len(colours)} distinct colours")
assert (w, h) == (1280, 720), "wrong size"
assert len(colours) >= 20, "blank picture"
EOF

# ---- Windows ----
win="$out/JointBrawl-$version-win-x64.zip"
W="JointBrawl-$version-win-x64"
check "win-x64 archive lists" sh -c "unzip -Z1 '$win' | sed 's|/\$||' >'$work/win.list'"
check "win-x64 files: program, natives, content, icon, README, leaderboard service" has_all "$work/win.list" \
    "$W/jointbrawl.exe" "$W/jointbrawl.dll" "$W/coreclr.dll" "$W/SDL2.dll" "$W/openal.dll" \
    "$W/content/modes.json" "$W/content/levels/Classic_1.json" "$W/content/fonts/DejaVuSans-Bold.ttf" \
    "$W/content/fonts/LICENSE-DejaVu.txt" "$W/jointbrawl.ico" "$W/README.txt" "$W/LICENSE" "$W/THIRD-PARTY-NOTICES.txt" \
    "$W/leaderboard-service/jointbrawl-leaderboard.exe" "$W/leaderboard-service/jointbrawl-leaderboard.dll" \
    "$W/leaderboard-service/coreclr.dll" "$W/leaderboard-service/e_sqlite3.dll" "$W/leaderboard-service/README.txt" \
    "$W/leaderboard-service/LICENSE" "$W/leaderboard-service/THIRD-PARTY-NOTICES.txt"
check "win-x64 has no debug files" no_debug_files "$work/win.list"
check "win-x64 carries LICENSE and THIRD-PARTY-NOTICES.txt" same_licences "$win" "$W/LICENSE" "$W/THIRD-PARTY-NOTICES.txt"
# The exe's icon is the checked-in build/windows/jointbrawl.ico (so that a plain publish has it);
# the archive's .ico is the one the game drew just now: they must be the same picture.
check "win-x64 checked-in icon is the one the game draws (else: jointbrawl icon --out DIR; copy DIR/jointbrawl.ico to build/windows/)" \
    sh -c "unzip -p '$win' '$W/jointbrawl.ico' | cmp - '$root/build/windows/jointbrawl.ico'"
check "win-x64 jointbrawl.exe carries the icon and is a windowed program" python3 - "$win" "$W" <<'EOF'
import sys, zipfile
z = zipfile.ZipFile(sys.argv[1]); d = sys.argv[2]
exe, ico = z.read(d + "/jointbrawl.exe"), z.read(d + "/jointbrawl.ico")
png = ico[ico.index(b"\x89PNG"):][:300]
assert exe[:2] == b"MZ", "not a Windows program"
assert png in exe, "the icon's pictures are not inside jointbrawl.exe"
pe = int.from_bytes(exe[0x3C:0x40], "little")
subsystem = int.from_bytes(exe[pe + 24 + 68:pe + 24 + 70], "little")
assert subsystem == 2, f"jointbrawl.exe would open a console window (subsystem {subsystem}, not 2)"
EOF

# ---- macOS ----
for rid in osx-arm64 osx-x64; do
    mac="$out/JointBrawl-$version-$rid.zip"
    M="JointBrawl-$version-$rid"
    C="$M/JointBrawl.app/Contents"
    check "$rid archive lists" sh -c "unzip -Z1 '$mac' | sed 's|/\$||' >'$work/$rid.list'"
    check "$rid files: app bundle, program, natives, content, icon, README, leaderboard service" has_all "$work/$rid.list" \
        "$C/Info.plist" "$C/MacOS/jointbrawl" "$C/MacOS/jointbrawl.dll" "$C/MacOS/libcoreclr.dylib" \
        "$C/MacOS/libSDL2-2.0.0.dylib" "$C/MacOS/libopenal.dylib" "$C/Resources/content/modes.json" \
        "$C/Resources/content/levels/Classic_1.json" "$C/Resources/content/fonts/DejaVuSans-Bold.ttf" \
        "$C/Resources/content/fonts/LICENSE-DejaVu.txt" "$C/Resources/jointbrawl.icns" "$M/README.txt" \
        "$C/Resources/LICENSE" "$C/Resources/THIRD-PARTY-NOTICES.txt" "$M/LICENSE" "$M/THIRD-PARTY-NOTICES.txt" \
        "$M/leaderboard-service/jointbrawl-leaderboard" "$M/leaderboard-service/jointbrawl-leaderboard.dll" \
        "$M/leaderboard-service/libcoreclr.dylib" "$M/leaderboard-service/libe_sqlite3.dylib" "$M/leaderboard-service/README.txt" \
        "$M/leaderboard-service/LICENSE" "$M/leaderboard-service/THIRD-PARTY-NOTICES.txt"
    check "$rid has no debug files" no_debug_files "$work/$rid.list"
    check "$rid bundle keeps only code in Contents/MacOS (content and licences in Resources)" \
        sh -c "! grep -E '^$C/MacOS/(content|LICENSE|THIRD-PARTY-NOTICES)' '$work/$rid.list'"
    check "$rid carries LICENSE and THIRD-PARTY-NOTICES.txt" same_licences "$mac" "$M/LICENSE" "$M/THIRD-PARTY-NOTICES.txt" \
        "$C/Resources/LICENSE" "$C/Resources/THIRD-PARTY-NOTICES.txt"
    check "$rid Info.plist, executable bit and Mach-O program" python3 - "$mac" "$C" "$version" "$rid" <<'EOF'
import plistlib, stat, sys, zipfile
z = zipfile.ZipFile(sys.argv[1]); c, version, rid = sys.argv[2], sys.argv[3], sys.argv[4]
info = plistlib.loads(z.read(c + "/Info.plist"))
assert info["CFBundleExecutable"] == "jointbrawl" and info["CFBundleIconFile"] == "jointbrawl", info
assert info["CFBundleShortVersionString"] == version, info
exe = z.getinfo(c + "/MacOS/jointbrawl")
assert (exe.external_attr >> 16) & stat.S_IXUSR, "the program is not executable"
head = z.read(c + "/MacOS/jointbrawl")[:8]
cpu = int.from_bytes(head[4:8], "little")
assert head[:4] == b"\xcf\xfa\xed\xfe", "not a 64-bit Mach-O program"
assert cpu == (0x0100000C if rid == "osx-arm64" else 0x01000007), f"wrong processor {cpu:#x}"
assert z.read(c + "/Resources/jointbrawl.icns")[:4] == b"icns"
# The program carries its own ad-hoc signature (the .NET SDK signs it; Apple silicon runs no
# unsigned program). The bundle itself is not signed: that needs Apple's codesign.
exe = z.read(c + "/MacOS/jointbrawl")
ncmds = int.from_bytes(exe[16:20], "little"); at = 32; kinds = []
for _ in range(ncmds):
    kinds.append(int.from_bytes(exe[at:at + 4], "little")); at += int.from_bytes(exe[at + 4:at + 8], "little")
assert 0x1D in kinds, "the program has no code signature (LC_CODE_SIGNATURE)"
EOF
done

echo "archives: $passed passed, $failed failed"
((failed == 0))

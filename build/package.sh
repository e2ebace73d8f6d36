#!/usr/bin/env bash
# Makes the archives a player downloads, one per platform:
#
#   bash build/package.sh linux-x64 [win-x64 osx-arm64 osx-x64 ...]   (or "all")
#
#   linux-x64  JointBrawl-VERSION-linux-x64.tar.gz   program, content, PNG icons, .desktop entry
#   win-x64    JointBrawl-VERSION-win-x64.zip        jointbrawl.exe (with its icon), content, .ico
#   osx-arm64  JointBrawl-VERSION-osx-arm64.zip      JointBrawl.app (Info.plist, .icns), Apple silicon
#   osx-x64    JointBrawl-VERSION-osx-x64.zip        JointBrawl.app, Intel Macs
#
# Each holds exactly what `dotnet publish src/Desktop -c Release -r PLATFORM` gives (the whole .NET
# runtime, self-contained and ReadyToRun, the content folder, LICENSE and THIRD-PARTY-NOTICES.txt:
# see src/Desktop's project file), plus the platform's extras and a short README.txt for players;
# on macOS the content and the licences go to the bundle's Contents/Resources.
# The leaderboard service goes in leaderboard-service/, its own program for operators.
# The icon is drawn by the game itself first (`jointbrawl icon`), which needs a display: under
# Xvfb when DISPLAY is unset. Archives go to artifacts/ (or $JB_ARTIFACTS).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

if (($# == 0)); then
    echo "usage: bash build/package.sh PLATFORM... (linux-x64, win-x64, osx-arm64, osx-x64, or all)" >&2
    exit 2
fi
platforms=()
for p in "$@"; do
    case "$p" in
        all) platforms+=(linux-x64 win-x64 osx-arm64 osx-x64) ;;
        linux-x64|win-x64|osx-arm64|osx-x64) platforms+=("$p") ;;
        *) echo "package: unknown platform '$p' (linux-x64, win-x64, osx-arm64, osx-x64, all)" >&2; exit 2 ;;
    esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
out="${JB_ARTIFACTS:-$root/artifacts}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

version="$(dotnet msbuild src/Desktop/JointBrawl.Desktop.csproj -getProperty:Version)"
[[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "package: odd version '$version' in the project file" >&2; exit 1; }

# 1. The icon, drawn by the game's own program (the source build).
echo "package: drawing the icon"
dotnet build src/Desktop/JointBrawl.Desktop.csproj -c Release -v quiet -nologo >"$work/build.log" 2>&1 \
    || { cat "$work/build.log" >&2; exit 1; }
icons="$work/icons"
icon_cmd=(dotnet "$root/src/Desktop/bin/Release/net10.0/jointbrawl.dll" icon --out "$icons")
if [[ -z "${DISPLAY:-}" ]]; then
    command -v xvfb-run >/dev/null || { echo "package: drawing the icon needs a display or xvfb-run" >&2; exit 1; }
    icon_cmd=(xvfb-run -a "${icon_cmd[@]}")
fi
ALSOFT_DRIVERS=null "${icon_cmd[@]}" >"$work/icon.log" 2>&1 || { cat "$work/icon.log" >&2; exit 1; }

player_readme() { # $1 = platform
    local start where logs
    case "$1" in
        linux-*) start="Unpack the archive anywhere and run ./jointbrawl in its folder (or double-click it).
For the desktop menu (with the icon): run ./install-desktop-entry.sh once; ./install-desktop-entry.sh --remove
takes the entry out again. Needs OpenGL (the graphics driver); SDL and OpenAL come with the game."
                 where="~/.local/share/jointbrawl (or \$XDG_DATA_HOME/jointbrawl)"
                 logs="~/.local/state/jointbrawl (or \$XDG_STATE_HOME/jointbrawl)" ;;
        win-*)   start="Unpack the zip anywhere and double-click jointbrawl.exe. Windows may warn about a program from the
internet: \"More info\", then \"Run anyway\"."
                 where="%APPDATA%\\JointBrawl"
                 logs="%LOCALAPPDATA%\\JointBrawl" ;;
        osx-*)   start="Unpack the zip and move JointBrawl.app to Applications. The app is not notarised: the first time,
right-click it and choose Open (or allow it under System Settings, Privacy & Security).
osx-arm64 is for Apple silicon Macs, osx-x64 for Intel Macs."
                 where="~/Library/Application Support/JointBrawl"
                 logs="~/Library/Logs/JointBrawl" ;;
    esac
    local title="JointBrawl $version"
    cat <<EOF
$title
$(printf '%*s' "${#title}" '' | tr ' ' '=')

A 2D physics fighting game: jointed stick figures fight by physical contact.

Starting
--------
$start

Controls
--------
Drag with the mouse on the play area for the joystick, or WASD / arrow keys, or gamepad 1's left stick.
Player 2: IJKL or gamepad 2. Esc pauses (back in menus), F11 switches full screen.

Your progress, the log and crash reports
----------------------------------------
Your progress is saved in $where:
  jointbrawl-save.json   your progress (a copy of the previous save beside it, .bak)
The log and crash reports are in $logs:
  jointbrawl.log         the log of the latest run (jointbrawl.1.log to .4.log: the runs before)
  crash-reports/         a report for each unexpected error; the game says where when it happens.
Please send the crash report and the log with a bug report, with the output of: jointbrawl --version

Included
--------
The game needs no .NET install: the runtime is included. The game is under the MIT licence
(LICENSE); the libraries, the runtime and the font (DejaVu Sans Bold) that come with it keep their
own licences, all in THIRD-PARTY-NOTICES.txt.
leaderboard-service/ holds the online boards' service, for whoever runs one (its README.txt);
players do not need it.
EOF
}

# The leaderboard service, its own self-contained program in leaderboard-service/ beside the game.
publish_service() { # $1 = platform, $2 = folder
    dotnet publish src/LeaderboardService/JointBrawl.LeaderboardService.csproj -c Release -r "$1" -o "$2" -v quiet -nologo \
        >"$work/publish-service-$1.log" 2>&1 || { cat "$work/publish-service-$1.log" >&2; exit 1; }
    find "$2" \( -name '*.pdb' -o -name '*.staticwebassets.*' \) -delete
    [[ "$1" == win-* ]] || chmod 755 "$2/jointbrawl-leaderboard"
    cp "$root/build/leaderboard/README-service.txt" "$2/README.txt"
    cp "$root/build/leaderboard/jointbrawl-leaderboard.service" "$2/"
    cp "$root/LICENSE" "$root/THIRD-PARTY-NOTICES.txt" "$2/"
    [[ "$1" == win-* ]] && awk '{ printf "%s\r\n", $0 }' "$2/README.txt" >"$2/README.tmp" && mv "$2/README.tmp" "$2/README.txt"
    return 0
}

# The plain publish, as it is: nothing added to its command, nothing taken out of its folder (the
# icon and the absence of debug files are the project file's; check-archives.sh checks both).
publish() { # $1 = platform, $2 = folder
    dotnet publish src/Desktop/JointBrawl.Desktop.csproj -c Release -r "$1" -o "$2" -v quiet -nologo \
        >"$work/publish-$1.log" 2>&1 || { cat "$work/publish-$1.log" >&2; exit 1; }
}

for platform in "${platforms[@]}"; do
    name="JointBrawl-$version-$platform"
    stage="$work/stage-$platform"
    rm -rf "$stage"
    mkdir -p "$stage"
    echo "package: $platform"
    case "$platform" in
        linux-*)
            dir="$stage/$name"
            publish "$platform" "$dir"
            publish_service "$platform" "$dir/leaderboard-service"
            mkdir -p "$dir/icons"
            for s in 16 24 32 48 64 128 256 512; do cp "$icons/jointbrawl-$s.png" "$dir/icons/"; done
            cp "$icons/jointbrawl-256.png" "$dir/jointbrawl.png"
            cp "$root/build/linux/jointbrawl.desktop" "$dir/"
            install -m 755 "$root/build/linux/install-desktop-entry.sh" "$dir/"
            chmod 755 "$dir/jointbrawl"
            player_readme "$platform" >"$dir/README.txt"
            archive="$out/$name.tar.gz"
            tar -C "$stage" -czf "$archive" "$name"
            ;;
        win-*)
            dir="$stage/$name"
            publish "$platform" "$dir"
            publish_service "$platform" "$dir/leaderboard-service"
            cp "$icons/jointbrawl.ico" "$dir/"
            player_readme "$platform" | awk '{ printf "%s\r\n", $0 }' >"$dir/README.txt"
            archive="$out/$name.zip"
            rm -f "$archive"
            (cd "$stage" && zip -qr "$archive" "$name")
            ;;
        osx-*)
            dir="$stage/$name"
            app="$dir/JointBrawl.app/Contents"
            mkdir -p "$app/MacOS" "$app/Resources"
            publish "$platform" "$app/MacOS"
            publish_service "$platform" "$dir/leaderboard-service"
            chmod 755 "$app/MacOS/jointbrawl"
            # A bundle keeps only code in MacOS: the content and the licences are resources (the
            # program looks for its content there); the licences also sit beside the app.
            mv "$app/MacOS/content" "$app/MacOS/LICENSE" "$app/MacOS/THIRD-PARTY-NOTICES.txt" "$app/Resources/"
            cp "$app/Resources/LICENSE" "$app/Resources/THIRD-PARTY-NOTICES.txt" "$dir/"
            cp "$icons/jointbrawl.icns" "$app/Resources/jointbrawl.icns"
            sed "s/@VERSION@/$version/g" "$root/build/macos/Info.plist" >"$app/Info.plist"
            printf 'APPL????' >"$app/PkgInfo"
            player_readme "$platform" >"$dir/README.txt"
            archive="$out/$name.zip"
            rm -f "$archive"
            # -y keeps symbolic links as links, as the .app had them.
            (cd "$stage" && zip -qry "$archive" "$name")
            ;;
    esac
    echo "package: $archive ($(du -m "$archive" | cut -f1) MB)"
done

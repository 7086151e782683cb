#!/usr/bin/env bash
# Plays the Release build against the faults a hostile user or an unlucky machine brings: kill -9 at
# random moments, every kind of bad stored value, read-only folders and mounts, a full disk, a log
# that cannot be written, foreign files in the store's place. Prints a table of tried / passed.
#
# Needs root (mounts, a small tmpfs, a second user for the folder permissions) and sqlite3.
# Usage: sudo tools/fault-injection.sh [KILLS]   (KILLS: kill -9 rounds, 200 by default)
# It is a tool, not a test: it takes minutes and needs root; dotnet test does not run it.
set -u

ROOT=$(cd "$(dirname "$0")/.." && pwd)
KILLS=${1:-200}
USER_NAME=${FAULT_USER:-nobody}
GROUP_NAME=$(id -gn "$USER_NAME" 2>/dev/null || echo nogroup)

if [ "$(id -u)" -ne 0 ]; then echo "run as root: the folder cases need a second user and mounts" >&2; exit 2; fi
command -v sqlite3 >/dev/null || { echo "sqlite3 is needed (apt-get install sqlite3)" >&2; exit 2; }

# FAULT_BIN runs another build (an older one, say) through the same cases.
BIN=${FAULT_BIN:-}
if [ -z "$BIN" ]; then
    echo "building Release..." >&2
    dotnet build "$ROOT/src/ReamRunner.Desktop" -c Release -nologo -v q >/dev/null || { echo "build failed" >&2; exit 1; }
    BIN="$ROOT/src/ReamRunner.Desktop/bin/Release/net10.0/ReamRunner.Desktop"
fi

WORK=$(mktemp -d)
chmod 755 "$WORK"
MOUNTS=()
cleanup() {
    for m in "${MOUNTS[@]}"; do umount "$m" 2>/dev/null; done
    chmod -R u+w "$WORK" 2>/dev/null
    rm -rf "$WORK"
}
trap cleanup EXIT

declare -A TRIED PASSED FIRST_FAILURE
ORDER=()
# record CASE OK DETAIL: one attempt of a case; the first failure of each case is kept for the table.
record() {
    local name=$1 ok=$2 detail=${3:-}
    if [ -z "${TRIED[$name]+x}" ]; then ORDER+=("$name"); TRIED[$name]=0; PASSED[$name]=0; fi
    TRIED[$name]=$((TRIED[$name] + 1))
    if [ "$ok" = 1 ]; then PASSED[$name]=$((PASSED[$name] + 1))
    elif [ -z "${FIRST_FAILURE[$name]+x}" ]; then FIRST_FAILURE[$name]=$detail; fi
}

# game DIR ARGS...: a headless run on DIR as root; its standard error is kept in DIR.err beside it,
# or in $ERR where DIR is on the small tmpfs that is full.
game() { local dir=$1; shift; "$BIN" --data-dir "$dir" --headless "$@" >/dev/null 2>"${ERR:-$dir.err}"; }
# as_user DIR ARGS...: the same run as the second user.
as_user() {
    local dir=$1; shift
    setpriv --reuid="$USER_NAME" --regid="$GROUP_NAME" --clear-groups env HOME="$WORK" \
        "$BIN" --data-dir "$dir" --headless "$@" >/dev/null 2>"$dir.err"
}
# value DIR KEY: a stored value, read from a copy so that nothing is written beside the store.
value() {
    local copy; copy=$(mktemp -d)
    cp "$1"/settings.db* "$copy"/ 2>/dev/null
    rm -f "$copy"/settings.db-shm
    sqlite3 "$copy/settings.db" "SELECT value FROM prefs WHERE key = '$2'" 2>/dev/null
    rm -rf "$copy"
}
integrity() { sqlite3 "$1/settings.db" "PRAGMA integrity_check" 2>&1; }
fresh() { local d="$WORK/$1"; rm -rf "$d" "$d.err"; mkdir -p "$d"; cp "$TEMPLATE"/settings.db "$d"/; echo "$d"; }

# A store with some levels played: the progress every case starts from.
TEMPLATE="$WORK/template"
mkdir -p "$TEMPLATE"
game "$TEMPLATE" --autoplay --seed 3 --frames 30000
T_LEVEL=$(value "$TEMPLATE" CurrentLevelNumber)
T_MONEY=$(value "$TEMPLATE" Money)
echo "template progress: level $T_LEVEL, money $T_MONEY" >&2
[ "${T_LEVEL:-0}" -gt 0 ] || { echo "the template run won no level" >&2; exit 1; }

# ---- kill -9 at random moments -----------------------------------------------------------------
echo "kill -9 rounds: $KILLS" >&2
KDIR=$(fresh kills)
prev_level=$T_LEVEL; prev_money=$T_MONEY
for ((i = 1; i <= KILLS; i++)); do
    "$BIN" --data-dir "$KDIR" --headless --autoplay --seed "$i" --frames 100000000 >/dev/null 2>"$KDIR.err" &
    pid=$!
    # Anywhere from the store's opening to deep into play.
    sleep "$(awk -v r="$RANDOM" 'BEGIN { printf "%.3f", 0.05 + (r / 32767) * 1.6 }')"
    kill -9 "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    level=$(value "$KDIR" CurrentLevelNumber); money=$(value "$KDIR" Money)
    check=$(integrity "$KDIR")
    aside=$(ls "$KDIR" | grep -c 'corrupt-')
    corrupt=$(sqlite3 "$KDIR/settings.db" "SELECT count(*) FROM prefs WHERE key LIKE '%.corrupt'")
    ok=1; detail=""
    if [ "$check" != ok ]; then ok=0; detail="integrity: $check"
    elif [ "$aside" -ne 0 ] || [ "$corrupt" -ne 0 ]; then ok=0; detail="round $i: store moved aside or values rejected"
    elif [ "${level:-0}" -lt "$prev_level" ] || [ "${money:-0}" -lt "$prev_money" ]; then
        ok=0; detail="round $i: level $prev_level -> ${level:-none}, money $prev_money -> ${money:-none}"
    fi
    record "kill -9 at a random moment: store whole, no progress lost" $ok "$detail"
    prev_level=${level:-0}; prev_money=${money:-0}
done
game "$KDIR" --autoplay --seed 1 --frames 6000
after=$(value "$KDIR" CurrentLevelNumber)
record "kill -9 at a random moment: store whole, no progress lost" $([ $? -eq 0 ] && [ "${after:-0}" -gt "$prev_level" ] && echo 1 || echo 0) \
    "the game after the kills: level $prev_level -> ${after:-none}"
echo "after the kills: level $prev_level, money $prev_money" >&2

# ---- every bad stored value --------------------------------------------------------------------
# KEY|SQL value|the level the run starts from once the value is replaced (blank: the template's)
BAD_VALUES=(
    "CurrentLevelNumber|-5|0"
    "CurrentLevelNumber|-2147483648|0"
    "CurrentLevelNumber|'nine'|0"
    "CurrentLevelNumber|x'00ff'|0"
    "CurrentLevelNumber|4.5|0"
    "Money|-1|"
    "Money|'lots'|"
    "SpeedUpgradeLvl|-1|"
    "SpeedUpgradeLvl|99|"
    "StartSizeUpgradeLvl|-1|"
    "StartSizeUpgradeLvl|2147483647|"
    "SelectedSkinId|999|"
    "SelectedSkinId|-1|"
    "vibroEnabled|'on'|"
    "Sound|x'01'|"
    "DynamicDifficultyCounter|2147483647|"
    "DynamicDifficultyCounter|-2147483648|"
    "CurrentTimeDamage|NULL|"
    "CurrentTimeDamage|-1.0|"
    "CurrentTimeDamage|1e30|"
    "CurrentTimeDamage|'fast'|"
    "GiftSkinProgress|-10|"
    "CurrentBuildingId|999|"
    "CurrentBuildingId|-1|"
    "CurrentBuildingPartsCollected|-4|"
    "LevelPaperCollected|-1|"
    "CurrentAdMultiplier|NULL|"
    "CurrentAdMultiplier|100.0|"
    "CurrentAdMultiplier|0.0|"
    "SkinItemsData|'[{\"IsUnlocked\":tru'|"
    "SkinItemsData|5|"
)
echo "bad stored values: ${#BAD_VALUES[@]}" >&2
for row in "${BAD_VALUES[@]}"; do
    IFS='|' read -r key sql start <<<"$row"
    d=$(fresh bad)
    # NULL stands for NaN, which SQLite cannot hold; the kind column says what the game wrote.
    sqlite3 "$d/settings.db" "UPDATE prefs SET value = $sql WHERE key = '$key'; INSERT OR IGNORE INTO prefs VALUES ('$key', 2, $sql)"
    start=${start:-$T_LEVEL}
    game "$d" --autoplay --seed 4 --frames 8000; rc=$?
    kept=$(sqlite3 "$d/settings.db" "SELECT count(*) FROM prefs WHERE key = '$key.corrupt'")
    level=$(value "$d" CurrentLevelNumber)
    ok=0
    if [ $rc -eq 0 ] && [ "$kept" = 1 ] && [ "${level:-0}" -gt "$start" ] && grep -q "\"$key.corrupt\"" "$d/ream-runner.log"; then ok=1; fi
    record "bad stored value, kept aside, levels go on" $ok "$key = $sql: exit $rc, kept $kept, level $start -> ${level:-none}"
done

# Ends of the ranges: sound values that must neither be rejected nor wrap round.
for row in "Money|2147483647" "CurrentLevelNumber|2147483647"; do
    IFS='|' read -r key sql <<<"$row"
    d=$(fresh extreme)
    sqlite3 "$d/settings.db" "UPDATE prefs SET value = $sql WHERE key = '$key'"
    game "$d" --autoplay --seed 4 --frames 8000; rc=$?
    after=$(value "$d" "$key")
    ok=$([ $rc -eq 0 ] && [ "$after" = "$sql" ] && ! grep -q "$key.corrupt" "$d/ream-runner.log" && echo 1 || echo 0)
    record "largest money / level: a level played, no wrap" $ok "$key = $sql: exit $rc, after ${after:-none}"
done

# ---- folders that cannot be written -----------------------------------------------------------------
user_folder() { local d; d=$(fresh "$1"); chown -R "$USER_NAME:$GROUP_NAME" "$d"; echo "$d"; }
# control SEED FRAMES: "level money" after the same run from the template in a folder with no fault.
# A headless run with a seed is deterministic, so a faulted run that lost nothing ends the same.
control() {
    local d; d=$(fresh "control-$1-$2")
    game "$d" --autoplay --seed "$1" --frames "$2"
    echo "$(value "$d" CurrentLevelNumber) $(value "$d" Money)"
}
# first_level DIR: the level the run's first play started at, from the analytics log.
first_level() { grep -m1 '"progression":"level' "$1/analytics.jsonl" | sed 's/.*"progression":"level \([0-9-]*\)".*/\1/'; }

# The files a real install has, the analytics log among them: it tells the level the run started at.
d=$(user_folder ro-folder)
as_user "$d" --frames 10; : >"$d/analytics.jsonl"; chown -R "$USER_NAME:$GROUP_NAME" "$d"
chmod 555 "$d"
as_user "$d" --autoplay --seed 5 --frames 20000; rc=$?
chmod 755 "$d"
started=$(first_level "$d")
ok=$([ $rc -eq 0 ] && [ "$started" = "$T_LEVEL" ] && [ "$(value "$d" CurrentLevelNumber)" = "$T_LEVEL" ] && [ "$(value "$d" Money)" = "$T_MONEY" ] && echo 1 || echo 0)
record "read-only folder (write bit off): plays from the save, keeps it" $ok "exit $rc, started at level ${started:-none}, stored level $(value "$d" CurrentLevelNumber), money $(value "$d" Money)"

read -r c_level c_money <<<"$(control 5 400000)"
d=$(user_folder ro-then-rw)
as_user "$d" --frames 10; chown -R "$USER_NAME:$GROUP_NAME" "$d"
chmod 555 "$d"
( sleep 1.5; chmod 755 "$d" ) &
as_user "$d" --autoplay --seed 5 --frames 400000; rc=$?
wait
level=$(value "$d" CurrentLevelNumber); money=$(value "$d" Money)
ok=$([ $rc -eq 0 ] && [ "$level $money" = "$c_level $c_money" ] && grep -q "saving again" "$d/ream-runner.log" && echo 1 || echo 0)
record "read-only folder, writable mid-run: nothing lost" $ok "exit $rc, level/money $level/$money, without the fault $c_level/$c_money"

# A kill leaves -wal and -shm; the -shm belongs to root and is 0444, the player cannot write it.
d=$(fresh leftover-shm)
"$BIN" --data-dir "$d" --headless --autoplay --seed 6 --frames 100000000 >/dev/null 2>&1 &
pid=$!; sleep 1.2; kill -9 $pid; wait $pid 2>/dev/null
chown -R "$USER_NAME:$GROUP_NAME" "$d"
before=$(value "$d" CurrentLevelNumber)
if [ -e "$d/settings.db-shm" ]; then chown root:root "$d/settings.db-shm"; chmod 0444 "$d/settings.db-shm"; fi
as_user "$d" --autoplay --seed 6 --frames 8000; rc=$?
level=$(value "$d" CurrentLevelNumber)
ok=$([ $rc -eq 0 ] && [ "${level:-0}" -gt "${before:-0}" ] && ! grep -q "unsaved changes" "$d/ream-runner.log" && echo 1 || echo 0)
record "leftover 0444 -shm of another user: saving works" $ok "exit $rc, level $before -> $level"

d=$(fresh ro-mount)
game "$d" --frames 10
mount --bind "$d" "$d" && MOUNTS+=("$d") && mount -o remount,ro,bind "$d"
game "$d" --autoplay --seed 7 --frames 20000; rc=$?
err=$(cat "$d.err")
umount "$d"
ok=$([ $rc -eq 0 ] && [ "$(value "$d" CurrentLevelNumber)" = "$T_LEVEL" ] && [[ $err == *"the log goes to standard error"* ]] && echo 1 || echo 0)
record "read-only mount: plays, log on standard error, save kept" $ok "exit $rc, stderr: ${err:0:120}"

read -r c_level c_money <<<"$(control 7 400000)"
d=$(fresh ro-mount-then-rw)
game "$d" --frames 10
mount --bind "$d" "$d" && mount -o remount,ro,bind "$d"
( sleep 1.5; mount -o remount,rw,bind "$d" ) &
game "$d" --autoplay --seed 7 --frames 400000; rc=$?
wait
umount "$d"
level=$(value "$d" CurrentLevelNumber); money=$(value "$d" Money)
ok=$([ $rc -eq 0 ] && [ "$level $money" = "$c_level $c_money" ] && echo 1 || echo 0)
record "read-only mount, writable mid-run: nothing lost" $ok "exit $rc, level/money $level/$money, without the fault $c_level/$c_money"

# ---- a full disk -------------------------------------------------------------------------------------
FULL="$WORK/full"
mkdir -p "$FULL"
mount -t tmpfs -o size=1m tmpfs "$FULL" && MOUNTS+=("$FULL")
d="$FULL/data"; mkdir -p "$d"; cp "$TEMPLATE/settings.db" "$d/"
export ERR="$WORK/full.err"
dd if=/dev/zero of="$FULL/filler" bs=4k 2>/dev/null
game "$d" --verbose --autoplay --seed 8 --frames 20000; rc=$?
ok=$([ $rc -eq 0 ] && [ "$(value "$d" CurrentLevelNumber)" = "$T_LEVEL" ] && echo 1 || echo 0)
record "full disk from the start (--verbose): plays, exit 0" $ok "exit $rc, $(head -c 150 "$ERR")"

unset ERR
read -r c_level c_money <<<"$(control 8 400000)"
export ERR="$WORK/full.err"
rm -f "$FULL/filler" "$d"/*
cp "$TEMPLATE/settings.db" "$d/"
( sleep 1; dd if=/dev/zero of="$FULL/filler" bs=4k 2>/dev/null; sleep 3; rm -f "$FULL/filler" ) &
game "$d" --verbose --autoplay --seed 8 --frames 400000; rc=$?
wait
level=$(value "$d" CurrentLevelNumber); money=$(value "$d" Money)
ok=$([ $rc -eq 0 ] && [ "$level $money" = "$c_level $c_money" ] && grep -q "cannot be written" "$ERR" && echo 1 || echo 0)
record "disk fills mid-run (--verbose), then frees: plays on, nothing lost" $ok "exit $rc, level/money $level/$money, without the fault $c_level/$c_money; $(grep -m1 'cannot be written' "$ERR")"
unset ERR
umount "$FULL"

# ---- a log that cannot be written ----------------------------------------------------------------------
d=$(fresh log-dir)
mkdir "$d/ream-runner.log"
game "$d" --autoplay --seed 9 --frames 8000; rc=$?
level=$(value "$d" CurrentLevelNumber)
ok=$([ $rc -eq 0 ] && grep -q "the log goes to standard error" "$d.err" && [ "${level:-0}" -gt "$T_LEVEL" ] && echo 1 || echo 0)
record "log cannot be opened: standard error, saved" $ok "exit $rc, level $T_LEVEL -> $level"

d=$(user_folder log-readonly)
touch "$d/ream-runner.log"; chown root:root "$d/ream-runner.log"; chmod 0444 "$d/ream-runner.log"
as_user "$d" --autoplay --seed 9 --frames 8000; rc=$?
level=$(value "$d" CurrentLevelNumber)
ok=$([ $rc -eq 0 ] && grep -q "the log goes to standard error" "$d.err" && [ "${level:-0}" -gt "$T_LEVEL" ] && echo 1 || echo 0)
record "log cannot be opened: standard error, saved" $ok "0444 log of root: exit $rc, level $T_LEVEL -> $level"

# ---- something else in the store's place ---------------------------------------------------------------
# foreign_case NAME DIR [LEVEL]: the store after a run is saving and above LEVEL (what was kept).
foreign_case() {
    local name=$1 d=$2 kept=${3:-0}
    game "$d" --autoplay --seed 10 --frames 8000; local rc=$?
    local aside; aside=$(ls "$d" | grep -c '^settings.db.corrupt-')
    local level; level=$(value "$d" CurrentLevelNumber)
    local ok; ok=$([ $rc -eq 0 ] && [ "$aside" -ge 1 ] && [ "${level:-0}" -gt "$kept" ] && grep -q "moved it to settings.db.corrupt-" "$d/ream-runner.log" && echo 1 || echo 0)
    record "not the game's store: moved aside, said so, saving" $ok "$name: exit $rc, aside $aside, level ${level:-none}"
}
d="$WORK/foreign-db"; rm -rf "$d"; mkdir -p "$d"
sqlite3 "$d/settings.db" "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('buy paper')"
foreign_case "another program's database" "$d"

d=$(fresh foreign-wal)
other="$WORK/other.db"; rm -f "$other"*
# The WAL of another database, taken while its writer still has it open.
( echo "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('x');"
  sleep 1 ) | sqlite3 "$other" >/dev/null &
sleep 0.5; cp "$other-wal" "$d/settings.db-wal"; wait
# The WAL goes aside alone: the file's own progress stays.
foreign_case "a WAL of another database" "$d" "$T_LEVEL"

d="$WORK/folder-db"; rm -rf "$d"; mkdir -p "$d/settings.db"
foreign_case "a folder named settings.db" "$d"

d="$WORK/link-db"; rm -rf "$d"; mkdir -p "$d"; ln -s "$WORK/nowhere/settings.db" "$d/settings.db"
foreign_case "a link to nowhere named settings.db" "$d"

# ---- the table -----------------------------------------------------------------------------------------
printf '\n| case | tried | passed |\n|---|---|---|\n'
all_tried=0; all_passed=0
for name in "${ORDER[@]}"; do
    printf '| %s | %d | %d |\n' "$name" "${TRIED[$name]}" "${PASSED[$name]}"
    all_tried=$((all_tried + TRIED[$name])); all_passed=$((all_passed + PASSED[$name]))
done
printf '| **all** | %d | %d |\n' "$all_tried" "$all_passed"
for name in "${ORDER[@]}"; do
    [ -n "${FIRST_FAILURE[$name]+x}" ] && printf 'first failure of "%s": %s\n' "$name" "${FIRST_FAILURE[$name]}"
done
[ "$all_tried" -eq "$all_passed" ]

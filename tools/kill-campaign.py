#!/usr/bin/env python3
"""Kills the headless game with SIGKILL at random moments over autoplayed nights and checks the save
after every kill: the file passes integrity_check, every value reads as its kind, the item records
parse, counters only move forwards by what one run can add, and nothing was set aside as corrupt.

  dotnet build && python3 tools/kill-campaign.py --runs 150
"""
import argparse, glob, json, os, random, signal, sqlite3, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "Crownhold", "bin", "Debug", "net10.0", "crownhold.dll")
INT_RANGE = (-2**31, 2**31 - 1)


def read_save(path):
    """The save's values by key, or raises with what is wrong."""
    con = sqlite3.connect(f"file:{path}?mode=ro", uri=True, timeout=5)
    try:
        ok = con.execute("PRAGMA integrity_check").fetchone()[0]
        if ok != "ok":
            raise ValueError(f"integrity_check: {ok}")
        tables = {r[0] for r in con.execute("SELECT name FROM sqlite_schema WHERE type='table'")}
        if "set_aside" in tables and con.execute("SELECT count(*) FROM set_aside").fetchone()[0]:
            raise ValueError("values were set aside")
        values = {}
        for key, kind, value in con.execute("SELECT key, kind, value FROM settings"):
            good = (kind == 0 and isinstance(value, int) and INT_RANGE[0] <= value <= INT_RANGE[1]) \
                or (kind == 1 and isinstance(value, (int, float))) \
                or (kind == 2 and isinstance(value, str))
            if not good:
                raise ValueError(f"{key} holds {value!r} under kind {kind}")
            values[key] = value
        for key in ("G_Inventory", "G_Equipment"):
            if key in values:
                json.loads(values[key])
        return values
    finally:
        con.close()


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--runs", type=int, default=150)
    parser.add_argument("--max-seconds", type=float, default=5.0)
    parser.add_argument("--max-frames", type=int, default=4000, help="runs quit after 200 to this many frames unless killed first")
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--game", default=GAME, help="the built crownhold.dll (a copy lets you rebuild meanwhile)")
    args = parser.parse_args()
    rng = random.Random(args.seed)
    data = tempfile.mkdtemp(prefix="crownhold-kills-")
    db = os.path.join(data, "settings.db")
    before = {}
    failures, changed, started_nights, kills, quits = [], 0, 0, 0, 0
    clock = time.time()
    for n in range(args.runs):
        scene = ["--scene", "main"] if rng.random() < 0.8 else []
        # Some runs reach their frame count and quit (their last flush can be the moment of the kill);
        # the others are killed in the middle of start-up or play.
        frames = rng.randrange(200, args.max_frames)
        cmd = ["dotnet", args.game, "--headless", "--night", "--mute", "--frames", str(frames),
               "--seed", str(rng.randrange(1 << 30)), "--data-dir", data, *scene]
        child = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        wait = rng.uniform(0.05, args.max_seconds)
        try:
            if child.wait(timeout=wait) != 0:
                failures.append(f"run {n} quit with exit code {child.returncode} (see {data}/crownhold.log)")
            quits += 1
        except subprocess.TimeoutExpired:
            child.send_signal(signal.SIGKILL)
            child.wait()
            kills += 1
        if not os.path.exists(db):
            continue
        try:
            after = read_save(db)
        except Exception as e:  # noqa: BLE001 - every kind of failure is a finding
            failures.append(f"run {n} after {wait:.2f}s: {e}")
            continue
        for key in ("WavesPlayed", "GlobalWave"):
            old, new = before.get(key, 0), after.get(key, 0)
            if not old <= new <= old + 1:
                failures.append(f"run {n}: {key} went from {old} to {new}")
        started_nights += after.get("WavesPlayed", 0) - before.get("WavesPlayed", 0)
        changed += after != before
        before = after
    if not before:
        failures.append("no run left a save with any value")
    corrupt = glob.glob(os.path.join(data, "*.corrupt-*"))
    print(f"{args.runs} runs in {time.time() - clock:.0f} s: {kills} killed, {quits} quit; {changed} left a changed save; "
          f"{started_nights} nights started; final WavesPlayed {before.get('WavesPlayed', 0)}, "
          f"Coins {before.get('Coins')}, {len(before)} keys; files set aside: {len(corrupt)}; failures: {len(failures)}")
    for f in failures:
        print("  " + f)
    print(f"data folder: {data}")
    return 1 if failures or corrupt else 0


if __name__ == "__main__":
    sys.exit(main())

#!/usr/bin/env python3
"""Attacks on the economy of the built program: purchases and rewards killed at every step of
the store's save, and the daily chest under clocks set back and restarts in other time zones.

    tests/attacks/economy/run.py [--program PATH] [--keep DIR]

Builds the Release program unless --program names one. Prints one row per family: tries,
crashes, hangs, progress lost; exits 1 when any of those is not zero. Needs strace (its
fault injection kills the game at the Nth rename or fsync, as a kill -9 at that moment would).
"""
import argparse, json, os, shutil, subprocess, sys, tempfile, datetime

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
TIMEOUT = 120
ECONOMY = ["score", "grenade", "GiveHealth", "Pistol", "M146", "Mp5", "Sniper", "WatchaddCoin",
           "WatchaddHealth", "WatchaddGrenade", "SkipLevel", "levelUnlock", "LastChestOpen"]

# name: (keys before, program flags, script). The script makes one purchase or reward and checks it.
CHANGES = {
    "grenade pack of 5000": ({"score": 5000}, [], """
scene MainMenu
press ShopPan
press GrenadePan
press DeductCoin 5000
expect int score 0
expect int grenade 3
"""),
    "health pack of 10000": ({"score": 12000}, [], """
scene MainMenu
press ShopPan
press HealthPan
press DeductCoin 10000
expect int score 2000
expect int GiveHealth 10
"""),
    "rifle": ({"score": 2500}, [], """
scene MainMenu
press InventoryPan
press ForwarePlaneCheck 1
press ForwarePlaneCheck 1
press ForwarePlaneCheck 1
press AskBuy 2000
press ConfirmBuy
expect int M146 1
expect int score 500
"""),
    "coin and grenade video": ({"WatchaddCoin": 1, "WatchaddGrenade": 1, "score": 250}, [], """
scene MainMenu
call AdsManagers.ShowRewardedVideo
ads finish watched
frames 2
expect int score 1250
expect int grenade 1
expect int WatchaddCoin 0
"""),
    "daily chest": ({}, [], """
scene MainMenu
press DailyBonusPan
press ChestClick
expect int score 1000
expect int GiveHealth 1
"""),
    "level skip": ({"SkipLevel": 1}, ["--level", "1"], """
wait until scene GamePlay max 30
call AdsManagers.ShowRewardedVideo
ads finish watched
frames 2
expect int levelUnlock 2
expect int SkipLevel 0
"""),
}

NEXT_START = "scene MainMenu\nframes 2\n"


def seed(folder, keys):
    os.makedirs(folder, exist_ok=True)
    entries = {"accept": {"int": 1}}
    for k, v in keys.items():
        entries[k] = {"int": v} if isinstance(v, int) else {"string": v}
    with open(os.path.join(folder, "keys.json"), "w") as f:
        json.dump({"version": 1, "keys": entries}, f)


DEFAULTS = {"levelUnlock": 1}


def state(folder):
    """The economy keys on the disk, a missing key as its default; the chest's moment only as
    there or not (it holds the real time)."""
    path = os.path.join(folder, "keys.json")
    if not os.path.exists(path):
        return "no store"
    with open(path, "rb") as f:
        keys = json.loads(f.read().decode("utf-8-sig"))["keys"]
    shown = []
    for k in ECONOMY:
        v = keys.get(k)
        if k == "LastChestOpen":
            value = "set" if v else "-"
        else:
            value = next(iter(v.values())) if v else DEFAULTS.get(k, 0)
        shown.append(f"{k}={value}")
    return ", ".join(shown)


def run(program, folder, script, flags=(), strace=None, env=None):
    path = os.path.join(folder, "..", os.path.basename(folder) + ".txt")
    with open(path, "w") as f:
        f.write("store int accept 1\n" + script)
    cmd = [program, "--headless", "--data-dir", folder, *flags, "--script", path]
    if strace:
        cmd = ["strace", "-f", "-qq", "-o", "/dev/null", "-e", "trace=" + strace[0], "-e",
               f"inject={strace[0]}:signal=KILL:when={strace[1]}"] + cmd
    try:
        p = subprocess.run(cmd, capture_output=True, text=True, timeout=TIMEOUT, env=env)
    except subprocess.TimeoutExpired:
        return None, ""
    return p.returncode, p.stdout + p.stderr


def count_calls(program, folder, script, flags, calls):
    trace = folder + ".trace"
    cmd = ["strace", "-f", "-qq", "-o", trace, "-e", "trace=" + calls, program, "--headless", "--data-dir", folder, *flags,
           "--script", folder + ".txt"]
    with open(folder + ".txt", "w") as f:
        f.write("store int accept 1\n" + script)
    p = subprocess.run(cmd, capture_output=True, text=True, timeout=TIMEOUT)
    if p.returncode != 0:
        sys.exit(f"a clean run failed:\n{p.stdout}{p.stderr}")
    with open(trace) as f:
        return sum(1 for line in f if "(" in line and "resumed>" not in line)


class Family:
    def __init__(self, name):
        self.name, self.tries, self.crashes, self.hangs, self.lost, self.notes = name, 0, 0, 0, 0, []

    def row(self):
        return f"| {self.name} | {self.tries} | {self.crashes} | {self.hangs} | {self.lost} |"


def crashed(code, out):
    # Killed by a signal other than the attack's own, or a stack trace; exit 1 is a failed expectation.
    return (code < 0 and code != -9) or code >= 128 or "Unhandled exception" in out


def kills(program, work, families):
    for name, (keys, flags, script) in CHANGES.items():
        for calls in ("rename,renameat,renameat2", "fsync,fdatasync"):
            fam = Family(f"kill at each {calls.split(',')[0]}: {name}")
            clean = os.path.join(work, "clean")
            shutil.rmtree(clean, ignore_errors=True)
            seed(clean, keys)
            before = state(clean)
            n = count_calls(program, clean, script, flags, calls)
            after = state(clean)
            for k in range(1, n + 1):
                folder = os.path.join(work, f"kill{k}")
                shutil.rmtree(folder, ignore_errors=True)
                seed(folder, keys)
                fam.tries += 1
                code, out = run(program, folder, script, flags, strace=(calls, k))
                if code is None:
                    fam.hangs += 1
                    continue
                if crashed(code, out):
                    fam.crashes += 1
                    fam.notes.append(f"{name} {calls} {k}: exit {code}: {out[-300:]}")
                found = state(folder)
                if found not in (before, after):
                    fam.lost += 1
                    fam.notes.append(f"{name}, killed at {calls.split(',')[0]} {k} of {n}: {found} (before: {before}; after: {after})")
                # The next start reads what the kill left.
                code, out = run(program, folder, NEXT_START)
                if code is None:
                    fam.hangs += 1
                elif code != 0:
                    fam.crashes += 1
                    fam.notes.append(f"{name}: the next start after kill {k} exited {code}: {out[-300:]}")
            families.append(fam)


def judge_chest(fam, code, out, what):
    """A run that checks the chest stayed shut: a hang, a crash, or the chest open early."""
    if code is None:
        fam.hangs += 1
    elif crashed(code, out):
        fam.crashes += 1
        fam.notes.append(f"{what}: exit {code}: {out[-300:]}")
    elif code != 0:
        fam.lost += 1
        fam.notes.append(f"{what}: the chest opened early: {out[-300:]}")


CHEST_LOCKED = "press DailyBonusPan\nexpect field DailyReward.ChestButton.Interactable false\n"


def clock_back(program, work, families):
    fam = Family("chest: clock set back in a run")
    for back in ["-1", "-60", "-900", "-3600", "-86400", "-31557600"]:
        folder = os.path.join(work, "back" + back)
        shutil.rmtree(folder, ignore_errors=True)
        seed(folder, {})
        fam.tries += 1
        # Set back, then forward again to where it was: neither opens the chest.
        code, out = run(program, folder, f"""
scene MainMenu
press DailyBonusPan
press ChestClick
clock {back}
frames 2
expect field DailyReward.ChestButton.Interactable false
clock +{back[1:]}
frames 2
expect field DailyReward.ChestButton.Interactable false
""")
        judge_chest(fam, code, out, f"clock {back}")
    families.append(fam)


# West-going journeys and the date line (the chest opened in the first, the game started again in the second).
ZONES = [
    ("UTC", "Etc/GMT+1"), ("Asia/Kathmandu", "Asia/Kolkata"), ("Pacific/Kiritimati", "Pacific/Pago_Pago"),
    ("America/New_York", "America/Los_Angeles"), ("Europe/London", "America/Sao_Paulo"), ("Asia/Tokyo", "Europe/Berlin"),
    ("Australia/Sydney", "Pacific/Honolulu"), ("Pacific/Auckland", "America/Anchorage"), ("Asia/Dubai", "UTC"),
    ("Etc/GMT-12", "Etc/GMT+12"), ("Asia/Kolkata", "Asia/Karachi"), ("Europe/Moscow", "Europe/Paris"),
    ("America/Chicago", "America/Denver"), ("Africa/Nairobi", "Africa/Lagos"), ("Pacific/Chatham", "Pacific/Tongatapu"),
    ("Asia/Shanghai", "Asia/Bangkok"),
]


def zones(program, work, families):
    fam = Family("chest: restart in another time zone")
    for i, (first, then) in enumerate(ZONES):
        folder = os.path.join(work, f"zone{i}")
        shutil.rmtree(folder, ignore_errors=True)
        seed(folder, {})
        fam.tries += 1
        code, out = run(program, folder, "scene MainMenu\npress DailyBonusPan\npress ChestClick\n", env={**os.environ, "TZ": first})
        if code is None or code != 0:
            fam.crashes += code is not None
            fam.hangs += code is None
            fam.notes.append(f"{first}: the opening run exited {code}: {out[-300:]}")
            continue
        code, out = run(program, folder, "scene MainMenu\n" + CHEST_LOCKED, env={**os.environ, "TZ": then})
        judge_chest(fam, code, out, f"{first} -> {then}")
    families.append(fam)


def old_format(program, work, families):
    # A count of local ticks two seconds ago, as older versions wrote it, read in the same zone.
    fam = Family("chest: opening stored in the older form")
    for tz in ["UTC", "Asia/Kolkata", "America/Los_Angeles", "Pacific/Kiritimati"]:
        folder = os.path.join(work, "old-" + tz.replace("/", "-"))
        shutil.rmtree(folder, ignore_errors=True)
        local = subprocess.run(["date", "+%Y-%m-%d %H:%M:%S"], capture_output=True, text=True, env={**os.environ, "TZ": tz}).stdout.strip()
        moment = datetime.datetime.strptime(local, "%Y-%m-%d %H:%M:%S") - datetime.timedelta(seconds=2)
        ticks = (moment - datetime.datetime(1, 1, 1)) // datetime.timedelta(microseconds=1) * 10
        seed(folder, {"LastChestOpen": str(ticks)})
        fam.tries += 1
        code, out = run(program, folder, "scene MainMenu\n" + CHEST_LOCKED, env={**os.environ, "TZ": tz})
        judge_chest(fam, code, out, f"older form in {tz}")
    families.append(fam)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--program")
    ap.add_argument("--keep")
    args = ap.parse_args()
    program = args.program
    if not program:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Ridgeline.Desktop"), "-c", "Release", "-v", "q", "-nologo"], check=True,
                       stdout=subprocess.DEVNULL)
        program = os.path.join(ROOT, "src/Ridgeline.Desktop/bin/Release/net10.0/linux-x64/ridgeline")
    if shutil.which("strace") is None:
        sys.exit("strace is needed (apt-get install strace)")
    work = args.keep or tempfile.mkdtemp(prefix="ridgeline-economy-")
    os.makedirs(work, exist_ok=True)
    families = []
    kills(program, work, families)
    clock_back(program, work, families)
    zones(program, work, families)
    old_format(program, work, families)
    print("| family | tries | crashes | hangs | progress lost or chest early |")
    print("|---|---|---|---|---|")
    for fam in families:
        print(fam.row())
    total = [sum(getattr(f, a) for f in families) for a in ("tries", "crashes", "hangs", "lost")]
    print(f"| all | {total[0]} | {total[1]} | {total[2]} | {total[3]} |")
    for fam in families:
        for note in fam.notes:
            print("  " + note)
    if not args.keep:
        shutil.rmtree(work, ignore_errors=True)
    return 1 if any(total[1:]) else 0


if __name__ == "__main__":
    sys.exit(main())

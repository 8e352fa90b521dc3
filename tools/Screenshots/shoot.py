#!/usr/bin/env python3
"""Screenshots of every screen and moment of the game, taken in the real window under a virtual X server.

    python3 tools/Screenshots/shoot.py                      # every moment at 540x960 and 1280x720, into shots/
    python3 tools/Screenshots/shoot.py --only 'home*' --size 500x2000
    python3 tools/Screenshots/shoot.py --list               # the moments and their command lines
    python3 tools/Screenshots/shoot.py probe --args '--level 2 --autoplay' --times 3,5,7,9

Each moment is one run of the game from a fresh data folder: a command line, the saved data it
starts from (prefs.json), the environment (the language), and how long to wait before the picture.
Add a moment by adding a row to MOMENTS. Every run writes NAME_WxH.png, and each size gets a contact
sheet (sheet_WxH.png) of all its pictures at half size. A run that fails or leaves no picture is
named with the end of its log, and the tool exits with 1.
"""
import argparse
import concurrent.futures
import fnmatch
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time
from dataclasses import dataclass, field

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import png  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME_PROJECT = os.path.join(ROOT, "src", "Drenchfall")
GAME_BINARY = os.path.join(GAME_PROJECT, "bin", "Release", "net10.0", "Drenchfall")
SIZES = ["540x960", "1280x720"]
CHINESE = {"LANG": "zh_CN.UTF-8", "LC_ALL": "zh_CN.UTF-8"}
HOURS_AGO = object()  # a prefs value to fill in: the offline payout stamp, some hours before the run


@dataclass
class Moment:
    name: str
    wait: float  # seconds of game time before the picture
    args: list = field(default_factory=list)  # the game's own options
    prefs: dict = field(default_factory=dict)  # saved data the run starts from (or a function that makes it)
    env: dict = field(default_factory=dict)
    note: str = ""


# The moments, in the order of a player's first session (frames of 1/60 s, so the times hold on a busy
# machine). Level 1 with seed 1 sprays its first gauge from about 7.2 s, opens its door at about 7.8 s
# and crosses the end line at about 15 s (its fireworks burst round the octopus at 15.7 s).
MOMENTS = [
    Moment("logo_0.2s", 0.2, note="the splash early in its fade"),
    Moment("logo_1s", 1.0, note="the splash near the end of its fade"),
    Moment("home", 3.0),
    Moment("home_zh", 3.0, env=CHINESE),
    Moment("home_rich", 3.0, prefs={"PREF_ALL_MONEY_COUNT": 1234567890, "PREF_ALL_DIAMOND_COUNT": 2147483647,
                                    "PREF_WATER_VOLUME_LEVEL": 39, "PREF_WATER_RECOVER_LEVEL": 39, "PREF_OFFLINE_MONEY_LEVEL": 39},
           note="ten-digit balances, upgrades bought"),
    Moment("offline_dialog", 3.0, prefs={"last_open_timestamp": HOURS_AGO}),
    Moment("offline_dialog_zh", 3.0, prefs={"last_open_timestamp": HOURS_AGO}, env=CHINESE),
    Moment("level_start", 3.2, ["--autoplay"]),
    Moment("stream_on_gauge", 7.6, ["--autoplay"], note="the jet reaching the door's gauge"),
    Moment("door_opening", 7.85, ["--autoplay"], note="the door giving way: flash, pop, shine and a burst of beads"),
    Moment("crate_knocked", 7.0, ["--level", "2", "--autoplay"], note="the jet striking the crate: a star of gold sparks, beads thrown off it"),
    Moment("clamp_left", 4.5, ["--autoplay-style", "left"], note="the octopus held at the track's left end"),
    Moment("clamp_right", 4.5, ["--autoplay-style", "right"], note="the octopus held at the track's right end"),
    Moment("run_rich", 5.0, ["--autoplay"], prefs={"PREF_ALL_MONEY_COUNT": 1234567890}, note="a ten-digit balance in play"),
    Moment("end_line", 15.7, ["--autoplay"], note="FINISH! and its streamers over the end line, the fireworks going off"),
    Moment("end_line_zh", 15.7, ["--autoplay"], env=CHINESE),
    Moment("end_line_late", 15.9, ["--autoplay"], note="a moment on: the camera eased in on the octopus under the ribbon, the gate's banner flown away"),
    Moment("win", 17.0, ["--autoplay-style", "stay"]),
    Moment("win_late", 17.5, ["--autoplay-style", "stay"], note="half a second after win"),
    Moment("lose", 11.5, ["--autoplay-style", "idle"]),
    Moment("lose_late", 12.0, ["--autoplay-style", "idle"], note="half a second after lose"),
    Moment("lose_zh", 12.5, ["--autoplay-style", "idle"], env=CHINESE, note="the lose card's tip and bar in Chinese"),
    Moment("video_card", 4.0, ["--screen", "video"], note="the reward video card over the home screen"),
    Moment("video_card_zh", 4.0, ["--screen", "video"], env=CHINESE),
    # The shop, opened over the home screen (the preview turns slowly, so the wait sets its pose).
    Moment("shop", 3.0, ["--screen", "shop"]),
    Moment("shop_zh", 3.0, ["--screen", "shop"], env=CHINESE),
    Moment("shop_gear", 3.0, ["--screen", "shop-gear"]),
    Moment("shop_gear_zh", 3.0, ["--screen", "shop-gear"], env=CHINESE),
    Moment("shop_reveal", 2.6, ["--screen", "shop-buy"], prefs={"PREF_ALL_DIAMOND_COUNT": 450}, note="a random skin won"),
    Moment("shop_dressed", 4.0, ["--screen", "shop"], prefs=lambda: shop_owned(10, 3), note="skin 10 and equipment 3 worn"),
    Moment("shop_dressed_gear", 3.4, ["--screen", "shop-gear"], prefs=lambda: shop_owned(5, 8), note="skin 5 and equipment 8 worn"),
    Moment("shop_vehicle", 3.6, ["--screen", "shop-gear"], prefs=lambda: shop_owned(12, 10), note="the beam vehicle worn"),
    Moment("beam_run", 7.0, ["--autoplay"], prefs=lambda: shop_owned(1, 10), note="the beam vehicle fires while the finger is down"),
    Moment("shop_rich", 3.0, ["--screen", "shop"], prefs={"PREF_ALL_DIAMOND_COUNT": 2147483647}, note="the largest balance"),
    # The bonus level, opened straight after the boot. Its run starts about 2.6 s in and reaches the
    # end line at about 14 s; the autopilot looks at the reward panel for 2 s before it claims.
    Moment("bonus_start", 4.0, ["--screen", "bonus"], note="title and start button over the bubbles"),
    Moment("bonus_start_zh", 4.0, ["--screen", "bonus"], env=CHINESE),
    Moment("bonus_popping", 6.0, ["--screen", "bonus", "--autoplay", "--ads", "none"], note="bubbles bursting, coins flying to the tally"),
    Moment("bonus_end", 15.0, ["--screen", "bonus", "--autoplay", "--ads", "none"], note="the reward panel"),
    Moment("bonus_end_zh", 15.0, ["--screen", "bonus", "--autoplay", "--ads", "none"], env=CHINESE),
    Moment("settings", 3.0, ["--screen", "settings"], note="both switches on"),
    Moment("settings_off", 3.0, ["--screen", "settings"], prefs={"PREF_USE_AUDIO": 0, "PREF_USE_VIBER": 0}, note="both switches off"),
    Moment("settings_zh", 3.0, ["--screen", "settings"], env=CHINESE),
    Moment("levels", 3.0, ["--screen", "levels"]),
    Moment("levels_scrolled", 3.0, ["--screen", "levels", "--level", "117"], note="opened on the current level's row"),
    Moment("levels_zh", 3.0, ["--screen", "levels"], env=CHINESE),
    Moment("pause", 3.0, ["--screen", "pause"], note="a run paused on its card"),
    Moment("pause_zh", 3.0, ["--screen", "pause"], env=CHINESE),
]


def shop_owned(skin, equip):
    """Saved data in which the player owns and wears skin SKIN and equipment EQUIP (numbers from 1)."""
    def owned(path, number):
        with open(os.path.join(ROOT, "content", path), encoding="utf-8") as f:
            data = json.load(f)
        for i, item in enumerate(data["data"]):
            item["unlock"] = item["unlock"] or i == number - 1
        return json.dumps(data, separators=(",", ":"))
    return {"PREF_SHOP_SKIN_JSON": owned("Shop/ShopSkinList.json", skin), "PREF_SHOP_EQUIP_JSON": owned("Shop/ShopEquipList.json", equip),
            "PREF_OCTOPUS_SKIN_INDEX": skin, "PREF_OCTOPUS_EQUIP_INDEX": equip, "PREF_ALL_DIAMOND_COUNT": 600}


def build():
    print("building the game (Release)...", flush=True)
    subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "-nologo", GAME_PROJECT], check=True,
                   stdout=subprocess.DEVNULL)


def private_copy():
    """The built game copied aside, so a rebuild while the pictures are taken cannot break a run;
    it reads the repository's content through DRENCHFALL_CONTENT."""
    source = os.path.dirname(GAME_BINARY)
    if not os.path.exists(GAME_BINARY):
        raise SystemExit(f"shoot.py: the game is not built ({os.path.relpath(GAME_BINARY)} is missing); run without --no-build")
    copy = tempfile.mkdtemp(prefix="drenchfall-shoot-game-")
    shutil.copytree(source, copy, dirs_exist_ok=True)
    return os.path.join(copy, os.path.basename(GAME_BINARY)), copy


def log_tail(text, lines=6):
    """The end of a run's output without the sound library's own noise."""
    kept = [l for l in text.strip().splitlines() if not l.startswith("ALSA lib") and "AUDIO:" not in l]
    return "\n    ".join(kept[-lines:])


def screen_for(size):
    w, h = (int(v) for v in size.split("x"))
    return f"{max(w, 1600)}x{max(h, 2200)}x24"


def shoot(moment, size, out_dir, seed, binary):
    """Runs one moment at one window size; returns (picture path or None, error text or None)."""
    target = os.path.join(out_dir, f"{moment.name}_{size}.png")
    data = tempfile.mkdtemp(prefix="drenchfall-shot-")
    try:
        if moment.prefs:
            given = moment.prefs() if callable(moment.prefs) else moment.prefs
            prefs = {k: (str(int(time.time()) - 3 * 3600) if v is HOURS_AGO else v) for k, v in given.items()}
            with open(os.path.join(data, "prefs.json"), "w", encoding="utf-8") as f:
                json.dump(prefs, f)
        if os.path.exists(target):
            os.remove(target)
        cmd = ["xvfb-run", "-a", "-s", f"-screen 0 {screen_for(size)}", "nice", binary, "--data-dir", data,
               "--window", size, "--seed", str(seed), *moment.args, "--exit-after", str(moment.wait), "--screenshot", target]
        # Frames of exactly 1/60 s of game time: a moment shows the same state however busy the machine is.
        # The level warm-up is left out: the logo waits for it as long as it takes on the machine, which
        # would move every later moment by a different number of frames from run to run.
        env = dict(os.environ, DRENCHFALL_CONTENT=os.path.join(ROOT, "content"), DRENCHFALL_FIXED_FRAME="1",
                   DRENCHFALL_WARMUP="0", **moment.env)
        run = subprocess.run(cmd, env=env, capture_output=True, text=True, timeout=120 + 2 * moment.wait)
        if run.returncode != 0 or not os.path.exists(target):
            tail = log_tail(run.stdout + run.stderr)
            return None, f"{moment.name} at {size}: exit code {run.returncode}, picture {'written' if os.path.exists(target) else 'missing'}\n    {tail}"
        return target, None
    except subprocess.TimeoutExpired:
        return None, f"{moment.name} at {size}: the game did not quit in time"
    finally:
        shutil.rmtree(data, ignore_errors=True)


def contact_sheet(paths, target):
    pictures = [png.shrink(png.read(p), 2) for p in paths]
    if not pictures:
        return
    columns = 4 if pictures[0].width < pictures[0].height else 3
    png.write(png.sheet(pictures, columns), target)


def run_all(moments, sizes, out_dir, jobs, seed):
    os.makedirs(out_dir, exist_ok=True)
    errors = []
    binary, copy = private_copy()
    try:
        with concurrent.futures.ThreadPoolExecutor(max_workers=jobs) as pool:
            futures = {pool.submit(shoot, m, s, out_dir, seed, binary): (m, s) for s in sizes for m in moments}
            for f in concurrent.futures.as_completed(futures):
                path, error = f.result()
                if error:
                    errors.append(error)
                    print("FAILED " + error, flush=True)
                else:
                    print(f"  {path}", flush=True)
    finally:
        shutil.rmtree(copy, ignore_errors=True)
    for s in sizes:
        paths = [os.path.join(out_dir, f"{m.name}_{s}.png") for m in moments]
        paths = [p for p in paths if os.path.exists(p)]
        if len(paths) > 1:
            contact_sheet(paths, os.path.join(out_dir, f"sheet_{s}.png"))
            print(f"  {os.path.join(out_dir, f'sheet_{s}.png')}")
    return errors


def check_size(text):
    parts = text.lower().split("x")
    if len(parts) != 2 or not all(p.isdigit() for p in parts) or not all(100 <= int(p) <= 10000 for p in parts):
        raise argparse.ArgumentTypeError(f"a window size is WIDTHxHEIGHT between 100 and 10000, like 540x960; got '{text}'")
    return text.lower()


def main(argv):
    parser = argparse.ArgumentParser(description="Screenshots of the game's screens and moments, in the window under a virtual X server.")
    parser.add_argument("command", nargs="?", default="shoot", choices=["shoot", "probe"],
                        help="shoot the table of moments (default), or probe one command line at several times")
    parser.add_argument("--only", action="append", metavar="PATTERN", help="moments whose name matches (shell pattern; may repeat)")
    parser.add_argument("--size", action="append", type=check_size, metavar="WxH", help=f"window sizes (default {', '.join(SIZES)}; may repeat)")
    parser.add_argument("--out", default=os.path.join(ROOT, "shots"), help="folder for the pictures (default: shots/ in the repository, ignored by git)")
    parser.add_argument("--jobs", type=int, default=4, help="runs at once (default 4)")
    parser.add_argument("--seed", type=int, default=1, help="the game's seed (default 1)")
    parser.add_argument("--no-build", action="store_true", help="use the game as last built")
    parser.add_argument("--list", action="store_true", help="list the moments and exit")
    parser.add_argument("--args", default="", help="probe: the game's options, e.g. '--level 2 --autoplay'")
    parser.add_argument("--times", default="2,4,6,8", help="probe: seconds to take a picture at, comma separated")
    parser.add_argument("--env", default="", help="probe: 'zh' for the Chinese interface")
    a = parser.parse_args(argv)

    if a.list:
        for m in MOMENTS:
            extra = f" prefs={m.prefs}" if m.prefs else ""
            extra += " (Chinese)" if m.env else ""
            print(f"{m.name:20} {m.wait:5.1f} s  {' '.join(m.args)}{extra}  {m.note}")
        return 0
    if shutil.which("xvfb-run") is None:
        print("shoot.py: xvfb-run is missing (Debian/Ubuntu: apt-get install xvfb xauth)", file=sys.stderr)
        return 2
    if a.jobs < 1:
        print(f"shoot.py: --jobs must be 1 or more; got {a.jobs}", file=sys.stderr)
        return 2
    if a.command == "probe":
        try:
            times = [float(t) for t in a.times.split(",") if t.strip()]
        except ValueError:
            print(f"shoot.py: --times expects seconds separated by commas, like 2,4.5,6; got '{a.times}'", file=sys.stderr)
            return 2
        if not times or any(t <= 0 for t in times):
            print(f"shoot.py: --times needs at least one time above 0; got '{a.times}'", file=sys.stderr)
            return 2
        env = CHINESE if a.env == "zh" else {}
        moments = [Moment(f"probe_{t:g}s", t, a.args.split(), env=env) for t in times]
    else:
        moments = MOMENTS
        if a.only:
            moments = [m for m in MOMENTS if any(fnmatch.fnmatch(m.name, p) for p in a.only)]
            if not moments:
                print(f"shoot.py: no moment matches {', '.join(a.only)} (see --list)", file=sys.stderr)
                return 2
    if not a.no_build:
        build()
    errors = run_all(moments, a.size or SIZES, a.out, a.jobs, a.seed)
    if errors:
        print(f"{len(errors)} of {len(moments) * len(a.size or SIZES)} pictures failed", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

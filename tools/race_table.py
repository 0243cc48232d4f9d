#!/usr/bin/env python3
"""Plays every hand-made layout with the built-in player in each of its styles at seeds 1-5 and prints how close the races were.

The generated layouts after them (content/levels/g*.json) carry their own proof: content/levels/generated/README.md,
and `Stitchtime --prove FILE...` plays one again.

Usage: python3 tools/race_table.py [--styles steady,left,...] [--full] [CHECKOUT ...]
       (default: every style, this checkout; build it first, -c Release)

With two checkouts (say, an older build and this one) the tables stand side by side; a checkout whose game has
no styles is played with its one built-in player for every style.
Each run is `Stitchtime --headless --autoplay-style STYLE --levels N --seed S --report FILE --data-dir TEMP`.

Per style and layout: in how many of the five seeds the rival scored above 0, the player won, and the race was
close (decided by less than 15 % of the larger total); with --full also each seed's scores and result
(W win, L loss, E ended at a target or short of a stage; * close).
Then what a race must be, with the measured figure and "ok" or "MISSED":
  - the rival scores above 0 in every layout that has a machine, at every seed;
  - at least 6 layouts a seed are close;
  - the player wins 55-90 % of the levels (the careless style 20-60 %).
The exit code is 1 when any style misses one of them, so a script can rely on it.
"""
import glob
import json
import os
import subprocess
import sys
import tempfile

SEEDS = [1, 2, 3, 4, 5]
STYLES = ["steady", "left", "right", "weave", "careless"]
CLOSE = 0.15
MIN_CLOSE_PER_SEED = 6
WIN_SHARE = {"careless": (20, 60)}
DEFAULT_WIN_SHARE = (55, 90)


def binary(checkout):
    path = os.path.join(checkout, "src", "Stitchtime", "bin", "Release", "net10.0", "Stitchtime")
    if not os.path.exists(path):
        sys.exit(f"{path} is missing: build {checkout} first (dotnet build -c Release).")
    return path


def layouts(checkout):
    """(name, has a machine) per shipped layout, in level order."""
    result = []
    for f in sorted(glob.glob(os.path.join(checkout, "content", "levels", "[0-9]*.json"))):
        with open(f, encoding="utf-8") as text:
            objects = json.load(text).get("objects", [])
        machine = any(str(o.get("kind", "")).startswith("machine") for o in objects)
        result.append((os.path.basename(f)[:-5], machine))
    return result


def has_styles(checkout):
    out = subprocess.run([binary(checkout), "--help"], capture_output=True, text=True).stdout
    return "--autoplay-style" in out


def run(checkout, style, seed, levels):
    with tempfile.TemporaryDirectory() as tmp:
        report = os.path.join(tmp, "report.json")
        who = ["--autoplay-style", style] if has_styles(checkout) else ["--autoplay"]
        subprocess.run([binary(checkout), "--headless", *who, "--levels", str(levels), "--seed", str(seed),
                        "--report", report, "--data-dir", os.path.join(tmp, "data")],
                       check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        with open(report, encoding="utf-8") as f:
            return {l["layout"]: l for l in json.load(f)["levels"]}


def close(level):
    top = max(level["playerScore"], level["rivalScore"])
    return level["result"] in ("win", "lose") and top > 0 and abs(level["playerScore"] - level["rivalScore"]) < CLOSE * top


def table(style, names, runs, full):
    """The style's lines and whether it meets every figure."""
    head = f"{'layout':<22}| rival>0 | wins | close"
    if full:
        head += "".join(f" | seed {s:<11}" for s in SEEDS)
    lines = [head]
    for i, (name, _) in enumerate(names):
        levels = [runs[s].get(i) for s in SEEDS]
        played = [l for l in levels if l is not None]
        row = (f"{name[:21]:<22}| {sum(1 for l in played if l['rivalScore'] > 0):>4}/5  "
               f"| {sum(1 for l in played if l['result'] == 'win'):>2}/5 | {sum(1 for l in played if close(l)):>2}/5")
        if full:
            for l in levels:
                if l is None:
                    row += f" | {'-':<16}"
                    continue
                mark = {"win": "W", "lose": "L"}.get(l["result"], "E") + ("*" if close(l) else " ")
                row += f" | {l['playerScore']:>5} {l['rivalScore']:>5} {mark:<4}"
        lines.append(row)

    played = [runs[s][i] for s in SEEDS for i in range(len(names)) if i in runs[s]]
    wins = sum(1 for l in played if l["result"] == "win")
    share = 100 * wins / max(1, len(played))
    low, high = WIN_SHARE.get(style, DEFAULT_WIN_SHARE)
    zero = [f"{names[i][0]} (seed {s})" for s in SEEDS for i in range(len(names))
            if names[i][1] and runs[s].get(i, {}).get("rivalScore", 0) <= 0]
    per_seed = [sum(1 for l in runs[s].values() if close(l)) for s in SEEDS]
    checks = [
        (not zero, f"rival > 0 in every layout with a machine at every seed: "
                   + ("yes" if not zero else "no, 0 in " + ", ".join(zero))),
        (min(per_seed) >= MIN_CLOSE_PER_SEED, f"close races (< {CLOSE * 100:.0f} %) per seed: "
                                              + ", ".join(str(n) for n in per_seed) + f" (at least {MIN_CLOSE_PER_SEED})"),
        (low <= share <= high, f"player wins {wins} of {len(played)} ({share:.0f} %; {low}-{high} %)"),
    ]
    lines += [""] + [f"{'ok    ' if good else 'MISSED'} {text}" for good, text in checks]
    return lines, all(good for good, _ in checks)


def main():
    args = sys.argv[1:]
    styles = STYLES
    full = False
    checkouts = []
    i = 0
    while i < len(args):
        if args[i] == "--styles" and i + 1 < len(args):
            styles = args[i + 1].split(",")
            unknown = [s for s in styles if s not in STYLES]
            if unknown:
                sys.exit(f"--styles: no style {', '.join(unknown)}; the styles are {', '.join(STYLES)}")
            i += 2
        elif args[i] == "--full":
            full = True
            i += 1
        else:
            checkouts.append(args[i])
            i += 1
    checkouts = checkouts or [os.path.dirname(os.path.dirname(os.path.abspath(__file__)))]
    names = {c: layouts(c) for c in checkouts}
    every_ok = True
    for style in styles:
        tables = []
        for c in checkouts:
            runs = {s: run(c, style, s, len(names[c])) for s in SEEDS}
            lines, ok = table(style, names[c], runs, full)
            every_ok = every_ok and ok
            tables.append([f"{c}: style {style}, seeds {SEEDS[0]}-{SEEDS[-1]}"] + lines)
        width = max(len(line) for t in tables for line in t) + 2
        for row in range(max(len(t) for t in tables)):
            print("".join((t[row] if row < len(t) else "").ljust(width) for t in tables).rstrip())
        print()
    sys.exit(0 if every_ok else 1)


if __name__ == "__main__":
    main()

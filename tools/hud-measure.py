#!/usr/bin/env python3
"""The HUD's on-screen controls in a run summary (--summary FILE): the share of the 1024 x 576 reference their
rectangles (key caps included) cover, and any that enter the middle 60 % of the picture both ways.

usage: tools/hud-measure.py SUMMARY.json [...]
"""
import json
import sys

W, H = 1024.0, 576.0
MID = (W * 0.2, H * 0.2, W * 0.8, H * 0.8)
ROOTS = ("/InGameUI/controls/", "/InGameUI/vehicleControls/", "/InGameUI/EnterCarDoor_UI", "/InGameUI/ExitCarDoor_UI")


def controls(summary):
    for e in summary.get("ui", []):
        if "interactable" not in e or e.get("hidden") or "rect" not in e:
            continue
        if any(r in e["path"] for r in ROOTS):
            yield e


def main(paths):
    for p in paths:
        s = json.load(open(p))
        shown = list(controls(s))
        area = sum(e["rect"][2] * e["rect"][3] for e in shown)
        inside = [e["name"] for e in shown
                  if e["rect"][0] < MID[2] and e["rect"][0] + e["rect"][2] > MID[0]
                  and e["rect"][1] < MID[3] and e["rect"][1] + e["rect"][3] > MID[1]]
        print(f"{p}: layout {s.get('layout')}, {len(shown)} controls, {100 * area / (W * H):.2f} % of the picture, "
              f"in the middle: {', '.join(inside) if inside else 'none'}; "
              f"{', '.join(e['name'] for e in shown)}")


if __name__ == "__main__":
    main(sys.argv[1:])

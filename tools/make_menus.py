#!/usr/bin/env python3
"""Writes the front end's content: the wardrobe's cloths and swatches (content/assets/wardrobe.yaml).

    python3 tools/make_menus.py

Then run tools/make_characters.py and tools/make_mainscene.py, which use the materials declared here.
"""
import os, sys, yaml
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import wardrobe

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

class Flow(dict): pass
class FList(list): pass
class Dumper(yaml.SafeDumper): pass
Dumper.add_representer(Flow, lambda d, data: d.represent_mapping('tag:yaml.org,2002:map', data.items(), flow_style=True))
Dumper.add_representer(FList, lambda d, data: d.represent_sequence('tag:yaml.org,2002:seq', data, flow_style=True))
Dumper.add_representer(dict, lambda d, data: d.represent_mapping('tag:yaml.org,2002:map', data.items(), flow_style=False))

def flow(x):
    if isinstance(x, dict): return Flow({k: flow(v) for k, v in x.items()})
    if isinstance(x, list): return FList(flow(v) for v in x)
    return x

def write_wardrobe_assets():
    with open(os.path.join(ROOT, "content/assets/wardrobe.yaml"), "w") as fh:
        fh.write("# The mother's wardrobe: a cloth and a swatch per choice, and the white materials they retexture.\n")
        fh.write("# Written by tools/make_menus.py from tools/wardrobe.py.\n")
        yaml.dump({"assets": [{k: flow(v)} for a in wardrobe.assets() for k, v in a.items()]}, fh, Dumper=Dumper, sort_keys=False, width=160)

write_wardrobe_assets()

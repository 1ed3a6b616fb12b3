"""Writes the wardrobe's looks of the jelly: content/Characters/Looks/<id>.json, their materials
under Looks/Materials/ and their pattern pictures under Looks/Textures/. A look sets the jelly's
four materials (shell, core, hands, feet) and adds accessories on the model: the nodes under
"Pose" go on the character's pose (so they squash and bounce with it), those under "Face" on its
face. Ids and prices are in content/Cfg/Auto/Skin.txt. Edit this file, run it, commit both:

    python3 tools/character/make_looks.py
"""
import json
import os
import re
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Characters", "Looks")
RES = "Characters/Looks/"


def png(path, w, h, pixel):
    """A plain RGBA picture; pixel(x, y) gives (r, g, b, a)."""
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            raw.extend(pixel(x, y))

    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def rgb(hex_):
    hex_ = hex_.lstrip("#")
    return tuple(int(hex_[i:i + 2], 16) for i in (0, 2, 4)) + (255,)


# ---- patterns of the jelly's core, seen through the shell (u around the body, v up it) ----
def stripes(a, b, bands=6):
    a, b = rgb(a), rgb(b)
    return lambda x, y: b if (y * bands // 64) % 2 else a


def dots(a, b, rows=5, cols=8, r=3.2):
    a, b = rgb(a), rgb(b)
    def f(x, y):
        cw, ch = 64 / cols, 64 / rows
        row = int(y // ch)
        cx = ((x + (cw / 2 if row % 2 else 0)) % cw) - cw / 2
        cy = (y % ch) - ch / 2
        return b if cx * cx + cy * cy <= r * r else a
    return f


def stars(a, b):
    a, b = rgb(a), rgb(b)
    seeds = [(5, 7), (19, 3), (33, 12), (50, 6), (60, 20), (11, 24), (27, 30), (44, 27), (8, 42), (22, 50), (38, 44), (55, 39), (31, 58), (48, 55), (3, 58), (61, 49)]
    def f(x, y):
        for sx, sy in seeds:
            dx, dy = abs(x - sx), abs(y - sy)
            if (dx == 0 and dy <= 2) or (dy == 0 and dx <= 2):
                return b
        return a
    return f


def tiger(a, b):
    a, b = rgb(a), rgb(b)
    # Wavy bands, broken so they read as stripes of fur rather than a barcode.
    import math
    return lambda x, y: b if ((y + 3 * math.sin(x / 64 * 6.283 * 3)) % 16) < 4 and (x % 21) < 15 else a


# ---- accessory parts ----
def mesh(shape, color, pos, scale, rot=None, name=None):
    n = {"name": name or shape, "position": pos}
    if rot:
        n["rotation"] = rot
    n["scale"] = scale
    n["components"] = [{"type": "MeshRenderer", "Shape": shape, "SharedMaterial": {"Color": color}}]
    return n


def group(name, parts, pos=None, rot=None):
    n = {"name": name}
    if pos:
        n["position"] = pos
    if rot:
        n["rotation"] = rot
    n["children"] = parts
    return n


HEAD = 1.45  # top of the shell, in the pose's space; the tip pokes a little above it


def sailor_cap():
    return group("SailorCap", [
        mesh("Cylinder", "#FFFFFF", [0, 0, 0], [0.78, 0.07, 0.72], name="Crown"),
        mesh("Cylinder", "#1C3F94", [0, -0.07, 0], [0.8, 0.03, 0.74], name="Band"),
        mesh("Cylinder", "#1C3F94", [0, -0.06, 0.36], [0.42, 0.015, 0.22], rot=[-12, 0, 0], name="Peak"),
        mesh("Sphere", "#E03131", [0, 0.08, 0], [0.12, 0.08, 0.12], name="Pompom"),
    ], pos=[0, HEAD - 0.02, -0.02], rot=[-8, 0, 0])


def cowboy_hat():
    return group("CowboyHat", [
        mesh("Cylinder", "#8B5A2B", [0, 0, 0], [1.3, 0.025, 1.2], name="Brim"),
        mesh("Cylinder", "#8B5A2B", [0, 0.16, 0], [0.64, 0.16, 0.58], name="Crown"),
        mesh("Cylinder", "#3B2412", [0, 0.04, 0], [0.66, 0.04, 0.6], name="Band"),
        mesh("Sphere", "#8B5A2B", [0, 0.32, 0], [0.5, 0.08, 0.42], name="Top"),
    ], pos=[0, HEAD, -0.02], rot=[-6, 0, 8])


def party_hat():
    return group("PartyHat", [
        mesh("Cone", "#F783AC", [0, 0, 0], [0.42, 0.62, 0.42], name="Cone"),
        mesh("Cylinder", "#FFD43B", [0, 0.08, 0], [0.36, 0.03, 0.36], name="Stripe"),
        mesh("Sphere", "#FFD43B", [0, 0.66, 0], [0.16, 0.16, 0.16], name="Pompom"),
    ], pos=[0.12, HEAD + 0.04, 0], rot=[0, 0, -14])


def crown():
    spikes = []
    for i in range(5):
        import math
        a = i / 5 * 6.283 + 0.3
        x, z = round(0.27 * math.sin(a), 3), round(0.25 * math.cos(a), 3)
        spikes.append(mesh("Cone", "#FFC53D", [x, 0.09, z], [0.16, 0.2, 0.16], name=f"Spike{i}"))
        spikes.append(mesh("Sphere", "#E03131" if i % 2 else "#4DABF7", [x, 0.31, z], [0.07, 0.07, 0.07], name=f"Gem{i}"))
    return group("Crown", [mesh("Cylinder", "#FFC53D", [0, 0, 0], [0.62, 0.07, 0.58], name="Ring")] + spikes, pos=[0, HEAD + 0.02, -0.03])


def halo_and_wings():
    return group("Angel", [
        mesh("Cylinder", "#FFE066CC", [0, 0.36, 0], [0.56, 0.018, 0.52], name="Halo"),
        mesh("Sphere", "#FFFFFFE6", [-0.5, -0.5, -0.42], [0.46, 0.3, 0.06], rot=[0, 35, 25], name="WingL"),
        mesh("Sphere", "#FFFFFFE6", [0.5, -0.5, -0.42], [0.46, 0.3, 0.06], rot=[0, -35, -25], name="WingR"),
    ], pos=[0, HEAD, 0])


def antennae(color, tip):
    parts = []
    for s in (-1, 1):
        parts.append(mesh("Cylinder", color, [0.13 * s, 0.14, 0.05], [0.035, 0.15, 0.035], rot=[0, 0, -20 * s], name=f"Stalk{'L' if s < 0 else 'R'}"))
        parts.append(mesh("Sphere", tip, [0.24 * s, 0.3, 0.05], [0.11, 0.11, 0.11], name=f"Tip{'L' if s < 0 else 'R'}"))
    return group("Antennae", parts, pos=[0, HEAD - 0.05, 0])


def ears(color, inner):
    parts = []
    for s in (-1, 1):
        side = "L" if s < 0 else "R"
        parts.append(mesh("Sphere", color, [0.34 * s, 0, 0], [0.26, 0.26, 0.1], name=f"Ear{side}"))
        parts.append(mesh("Sphere", inner, [0.34 * s, -0.01, 0.04], [0.15, 0.15, 0.06], name=f"Inner{side}"))
    return group("Ears", parts, pos=[0, HEAD - 0.12, 0.02])


def leaf_sprout(color="#51CF66"):
    return group("Sprout", [
        mesh("Cylinder", "#2B8A3E", [0, 0.08, 0], [0.03, 0.08, 0.03], name="Stem"),
        mesh("Sphere", color, [0.1, 0.17, 0], [0.22, 0.05, 0.11], rot=[0, 0, 25], name="LeafR"),
        mesh("Sphere", color, [-0.09, 0.15, 0], [0.18, 0.05, 0.1], rot=[0, 0, -30], name="LeafL"),
    ], pos=[0, HEAD + 0.1, -0.04])


def berry_leaves():
    parts = []
    import math
    for i in range(6):
        a = i / 6 * 360
        parts.append(group(f"Leaf{i}", [mesh("Sphere", "#37B24D", [0, 0, 0.14], [0.12, 0.04, 0.26], rot=[-18, 0, 0])], rot=[0, a, 0]))
    parts.append(mesh("Cylinder", "#2B8A3E", [0, 0.07, 0], [0.04, 0.07, 0.04], name="Stem"))
    return group("Calyx", parts, pos=[0, HEAD + 0.06, -0.04])


def flower():
    import math
    petals = [mesh("Sphere", "#FFD43B", [0, 0, 0.02], [0.12, 0.12, 0.06], name="Heart")]
    for i in range(6):
        a = i / 6 * 6.283
        petals.append(mesh("Sphere", "#FFFFFF", [round(0.13 * math.cos(a), 3), round(0.13 * math.sin(a), 3), 0], [0.13, 0.13, 0.04], name=f"Petal{i}"))
    return group("Flower", petals, pos=[0.33, HEAD - 0.12, 0.2], rot=[-10, 25, -20])


def scarf():
    return group("Scarf", [
        mesh("Cylinder", "#E03131", [0, 0, 0], [1.16, 0.07, 1.06], name="Wrap"),
        mesh("Cube", "#E03131", [0.28, -0.2, 0.5], [0.16, 0.34, 0.04], rot=[8, 0, 10], name="End"),
        mesh("Cube", "#FFFFFF", [0.3, -0.33, 0.505], [0.16, 0.05, 0.045], rot=[8, 0, 10], name="Stripe"),
    ], pos=[0, 0.42, 0])


def bow_tie():
    return group("BowTie", [
        mesh("Sphere", "#E03131", [-0.09, 0, 0], [0.16, 0.11, 0.05], rot=[0, 0, 12], name="WingL"),
        mesh("Sphere", "#E03131", [0.09, 0, 0], [0.16, 0.11, 0.05], rot=[0, 0, -12], name="WingR"),
        mesh("Sphere", "#A61E4D", [0, 0, 0.02], [0.06, 0.06, 0.05], name="Knot"),
    ], pos=[0, 0.4, 0.52])


def glasses(frame="#212529", lens="#A5D8FF88"):
    # On the face, in front of the eyes; discs turned to face forward.
    parts = []
    for s in (-1, 1):
        side = "L" if s < 0 else "R"
        parts.append(mesh("Cylinder", frame, [0.2 * s, 0.06, 0.58], [0.3, 0.012, 0.3], rot=[90, 0, 0], name=f"Rim{side}"))
        parts.append(mesh("Cylinder", lens, [0.2 * s, 0.06, 0.6], [0.25, 0.01, 0.25], rot=[90, 0, 0], name=f"Lens{side}"))
        parts.append(mesh("Cube", frame, [0.38 * s, 0.08, 0.45], [0.03, 0.03, 0.26], rot=[0, 20 * s, 0], name=f"Arm{side}"))
    parts.append(mesh("Cube", frame, [0, 0.08, 0.6], [0.12, 0.03, 0.03], name="Bridge"))
    return group("Glasses", parts)


def whiskers():
    parts = []
    for s in (-1, 1):
        for i, tilt in enumerate((-8, 8)):
            parts.append(mesh("Cube", "#343A40", [0.34 * s, -0.14 + i * 0.05, 0.44], [0.22, 0.012, 0.012], rot=[0, -25 * s, tilt * s], name=f"Whisker{'LR'[s > 0]}{i}"))
    return group("Whiskers", parts)


# ---- the looks: colours of shell, core, hands, feet, the core's pattern, and accessories ----
LOOKS = [
    # id, shell, core, hand, foot, pattern, pose parts, face parts
    ("jelly", None, None, None, None, None, [], []),
    ("mint", "#8CF5D2A6", "#20C997", "#96F2D7", "#12B886", None, [], []),
    ("berry", "#FF8FA3A6", "#E03131", "#FFA8A8", "#C92A2A", dots("#E03131", "#FFE066", 6, 9, 1.8), [berry_leaves()], []),
    ("lemon", "#FFF3A0A6", "#FCC419", "#FFEC99", "#F59F00", None, [leaf_sprout()], []),
    ("grape", "#D0A8FFA6", "#7048E8", "#D0BFFF", "#5F3DC4", dots("#7048E8", "#B197FC"), [], []),
    ("bee", "#FFE58FA6", "#FAB005", "#FFE066", "#343A40", stripes("#FAB005", "#212529", 8), [antennae("#212529", "#212529")], []),
    ("sailor", "#BFE3FFA6", "#FFFFFF", "#FFFFFF", "#1C3F94", stripes("#FFFFFF", "#1C3F94", 10), [sailor_cap()], []),
    ("nerd", "#B2F2BBA6", "#40C057", "#D3F9D8", "#2F9E44", None, [bow_tie()], [glasses()]),
    ("blossom", "#FFC9E3A6", "#F06595", "#FFDEEB", "#D6336C", None, [flower()], []),
    ("party", "#FFD8A8A6", "#FD7E14", "#FFE8CC", "#E8590C", dots("#FD7E14", "#FFFFFF", 5, 7, 2.6), [party_hat()], []),
    ("frost", "#E7F5FFB3", "#A5D8FF", "#FFFFFF", "#74C0FC", dots("#A5D8FF", "#FFFFFF", 6, 10, 1.6), [scarf()], []),
    ("cowboy", "#FFE3C2A6", "#D9480F", "#FFD8A8", "#5C3D1E", None, [cowboy_hat()], []),
    ("tiger", "#FFC078A6", "#F76707", "#FFE8CC", "#D9480F", tiger("#F76707", "#2B1A10"), [ears("#F76707", "#FFE8CC")], [whiskers()]),
    ("galaxy", "#9775FA99", "#1B1464", "#B197FC", "#3B2F8F", stars("#1B1464", "#FFF3BF"), [antennae("#B197FC", "#FFE066")], []),
    ("angel", "#FFFFFFB3", "#E9ECEF", "#FFFFFF", "#CED4DA", None, [halo_and_wings()], []),
    ("king", "#FFE8A3A6", "#F08C00", "#FFE066", "#E67700", None, [crown()], []),
]

DEFAULT = {"Shell": "Characters/Materials/JellyShell", "Core": "Characters/Materials/JellyCore",
           "Hand": "Characters/Materials/JellyHand", "Foot": "Characters/Materials/JellyFoot"}
GLOSS = {"Shell": 0.95, "Core": 0.5, "Hand": 0.8, "Foot": 0.6}


def write_json(path, value):
    text = json.dumps(value, indent=1)
    text = re.sub(r"\[\s*(-?[0-9.e-]+(?:,\s*-?[0-9.e-]+)*)\s*\]", lambda m: "[" + ", ".join(x.strip() for x in m.group(1).split(",")) + "]", text)
    with open(path, "w", encoding="utf-8") as f:
        f.write(text + "\n")


def main():
    mats = os.path.join(ROOT, "Materials")
    pics = os.path.join(ROOT, "Textures")
    for d in (ROOT, mats, pics):
        os.makedirs(d, exist_ok=True)
    for d in (ROOT, mats, pics):
        for name in os.listdir(d):
            if name.endswith((".json", ".mat", ".png")):
                os.remove(os.path.join(d, name))

    for look_id, shell, core, hand, foot, pattern, pose_parts, face_parts in LOOKS:
        fields = dict(DEFAULT)
        for part, color in (("Shell", shell), ("Core", core), ("Hand", hand), ("Foot", foot)):
            if color is None:
                continue
            mat = {"Color": "#FFFFFF" if part == "Core" and pattern else color, "Floats": {"_Glossiness": GLOSS[part]}}
            if part == "Core" and pattern:
                png(os.path.join(pics, f"{look_id}.png"), 64, 64, pattern)
                mat["Texture"] = RES + "Textures/" + look_id
            write_json(os.path.join(mats, f"{look_id}_{part}.mat"), mat)
            fields[part] = RES + "Materials/" + f"{look_id}_{part}"

        root = {"name": look_id, "components": [dict({"type": "JellyLook"}, **fields)], "children": [
            {"name": "Pose", "children": pose_parts},
            {"name": "Face", "children": face_parts},
        ]}
        write_json(os.path.join(ROOT, f"{look_id}.json"), root)


main()

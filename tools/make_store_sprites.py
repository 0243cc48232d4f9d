"""Draws the store's card backgrounds, the character portraits and the pet pictures into content/sprites.

Plain shapes on a transparent ground, anti-aliased by 4x4 supersampling. Run from the repository root:
    python3 tools/make_store_sprites.py
The character colours match CharacterPictures in src/Game/meta; change both together.
"""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "sprites")
SS = 4


def png(path, w, h, px):
    raw = b"".join(b"\x00" + bytes(px[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def render(w, h, shapes):
    """shapes: list of (inside(x, y) -> bool, (r, g, b, a)); later shapes paint over earlier ones."""
    px = bytearray(w * h * 4)
    for y in range(h):
        for x in range(w):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    fx, fy = (x + (sx + 0.5) / SS) / w, (y + (sy + 0.5) / SS) / h
                    c = (0, 0, 0, 0)
                    for inside, col in shapes:
                        if inside(fx, fy):
                            c = col
                    a = c[3] / 255.0
                    acc[0] += c[0] * a; acc[1] += c[1] * a; acc[2] += c[2] * a; acc[3] += a
            n = SS * SS
            a = acc[3] / n
            i = (y * w + x) * 4
            if a > 0:
                px[i:i + 4] = bytes([int(acc[0] / acc[3]), int(acc[1] / acc[3]), int(acc[2] / acc[3]), int(a * 255)])
    return px


def rrect(x0, y0, x1, y1, r):
    def f(x, y):
        cx, cy = min(max(x, x0 + r), x1 - r), min(max(y, y0 + r), y1 - r)
        return x0 <= x <= x1 and y0 <= y <= y1 and (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return f


def ellipse(cx, cy, rx, ry):
    return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1


def tri(ax, ay, bx, by, cx, cy):
    def s(px, py, qx, qy, rx, ry):
        return (px - rx) * (qy - ry) - (qx - rx) * (py - ry)
    def f(x, y):
        d1, d2, d3 = s(x, y, ax, ay, bx, by), s(x, y, bx, by, cx, cy), s(x, y, cx, cy, ax, ay)
        return not ((d1 < 0 or d2 < 0 or d3 < 0) and (d1 > 0 or d2 > 0 or d3 > 0))
    return f


def rgb(h, a=255):
    return (int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), a)


# Card backgrounds of the store grid: a soft card, and the selected one with a rose frame.
png(os.path.join(OUT, "store-card.png"), 96, 96, render(96, 96, [(rrect(0.02, 0.02, 0.98, 0.98, 0.16), rgb("fff6f1"))]))
png(os.path.join(OUT, "store-card-selected.png"), 96, 96, render(96, 96, [
    (rrect(0.0, 0.0, 1.0, 1.0, 0.18), rgb("f7728f")),
    (rrect(0.07, 0.07, 0.93, 0.93, 0.12), rgb("fff0f3"))]))

# (name, hair, skin, dress, hair style)
CHARACTERS = [
    ("character-0", "59331f", "ffd1b3", "f7728f", "bun"),
    ("character-1", "f2cc59", "ffd9bf", "5bb8d6", "bob"),
    ("character-2", "1f1a26", "c98f6b", "8c5bd6", "long"),
    ("character-3", "c2452e", "ffe0cc", "52b87a", "bun"),
    ("character-4", "8a8a99", "f0c2a3", "e6a03d", "bob"),
    ("character-5", "6b3da6", "8f5e45", "f2f2f2", "long"),
]

for name, hair, skin, dress, style in CHARACTERS:
    shapes = []
    if style == "long":
        shapes.append((rrect(0.26, 0.16, 0.74, 0.66, 0.2), rgb(hair)))
    shapes.append((tri(0.5, 0.5, 0.16, 0.98, 0.84, 0.98), rgb(dress)))
    shapes.append((ellipse(0.5, 0.62, 0.16, 0.06), rgb(dress)))
    shapes.append((ellipse(0.5, 0.38, 0.19, 0.2), rgb(skin)))
    if style == "bun":
        shapes.append((ellipse(0.5, 0.12, 0.11, 0.09), rgb(hair)))
        shapes.append((ellipse(0.5, 0.27, 0.2, 0.1), rgb(hair)))
    elif style == "bob":
        shapes.append((ellipse(0.5, 0.27, 0.23, 0.13), rgb(hair)))
        shapes.append((rrect(0.26, 0.27, 0.34, 0.5, 0.04), rgb(hair)))
        shapes.append((rrect(0.66, 0.27, 0.74, 0.5, 0.04), rgb(hair)))
    else:
        shapes.append((ellipse(0.5, 0.25, 0.22, 0.1), rgb(hair)))
    shapes.append((ellipse(0.43, 0.4, 0.022, 0.03), rgb("29243d")))
    shapes.append((ellipse(0.57, 0.4, 0.022, 0.03), rgb("29243d")))
    shapes.append((ellipse(0.5, 0.48, 0.05, 0.018), rgb("d9576e")))
    png(os.path.join(OUT, name + ".png"), 128, 128, render(128, 128, shapes))

# Pets: kitten, puppy, bunny, duckling.
PETS = [
    ("pet-0", "f2a65a", [(tri(0.28, 0.18, 0.42, 0.36, 0.22, 0.42), "f2a65a"), (tri(0.72, 0.18, 0.58, 0.36, 0.78, 0.42), "f2a65a")]),
    ("pet-1", "b5835a", [(ellipse(0.26, 0.45, 0.09, 0.18), "7a5236"), (ellipse(0.74, 0.45, 0.09, 0.18), "7a5236")]),
    ("pet-2", "f0eef5", [(ellipse(0.4, 0.18, 0.06, 0.2), "f0eef5"), (ellipse(0.6, 0.18, 0.06, 0.2), "f0eef5")]),
    ("pet-3", "ffd84d", [(tri(0.5, 0.52, 0.66, 0.58, 0.5, 0.64), "f28c28")]),
]
for name, fur, extras in PETS:
    shapes = [(ellipse(0.5, 0.78, 0.3, 0.2), rgb(fur))]
    back = [(f, rgb(c)) for f, c in extras if name != "pet-3"]
    shapes += back
    shapes.append((ellipse(0.5, 0.5, 0.25, 0.22), rgb(fur)))
    shapes.append((ellipse(0.41, 0.47, 0.03, 0.04), rgb("29243d")))
    shapes.append((ellipse(0.59, 0.47, 0.03, 0.04), rgb("29243d")))
    if name == "pet-3":
        shapes += [(f, rgb(c)) for f, c in extras]
    else:
        shapes.append((ellipse(0.5, 0.56, 0.035, 0.025), rgb("d9576e")))
    png(os.path.join(OUT, name + ".png"), 128, 128, render(128, 128, shapes))
print("sprites written to", os.path.normpath(OUT))

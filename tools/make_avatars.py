#!/usr/bin/env python3
"""Draws the game's avatar pictures (64x64 PNG: a round badge with a simple animal face) into content/UI/Avatars."""
import os, struct, zlib

S = 64
OUT = os.path.join(os.path.dirname(__file__), "..", "content", "UI", "Avatars")

def rgb(h): return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))

INK, WHITE, PINK = rgb("2B2A33"), rgb("FFFFFF"), rgb("F29BB0")

# (name, badge, fur, muzzle, ears): ears "round", "point" or "long"
ANIMALS = [
    ("bear", rgb("6FB3E8"), rgb("8A5A3C"), rgb("D9B48F"), "round"),
    ("cat", rgb("F7C65B"), rgb("E8863A"), rgb("FBE3C8"), "point"),
    ("rabbit", rgb("9AD57A"), rgb("E6E1DA"), rgb("FFFFFF"), "long"),
    ("fox", rgb("7C6CD6"), rgb("E0612B"), rgb("FFF3E6"), "point"),
    ("panda", rgb("F08A8A"), rgb("FFFFFF"), rgb("FFFFFF"), "round"),
    ("mouse", rgb("5CC9B8"), rgb("A7A9B5"), rgb("E9E2E6"), "big"),
    ("frog", rgb("F5A3D0"), rgb("5DBB4A"), rgb("A6E08E"), "eyes"),
    ("owl", rgb("F3D36B"), rgb("8B6B4E"), rgb("E9D6B8"), "tuft"),
]

def inside(x, y, cx, cy, rx, ry=None):
    ry = ry or rx
    return ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1

def avatar(badge, fur, muzzle, ears, dark_patches):
    def f(x, y):
        x += 0.5; y += 0.5
        if not inside(x, y, 32, 32, 31.5): return None
        c = badge
        # ears behind the head
        if ears == "round" and (inside(x, y, 18, 18, 7) or inside(x, y, 46, 18, 7)): c = INK if dark_patches else fur
        if ears == "big" and (inside(x, y, 16, 20, 10) or inside(x, y, 48, 20, 10)): c = PINK if inside(x, y, 16, 20, 6) or inside(x, y, 48, 20, 6) else fur
        if ears == "long" and (inside(x, y, 24, 14, 5, 13) or inside(x, y, 40, 14, 5, 13)): c = PINK if inside(x, y, 24, 14, 2.5, 10) or inside(x, y, 40, 14, 2.5, 10) else fur
        if ears == "point":
            for ex in (19, 45):
                if 8 <= y <= 26 and abs(x - ex) <= (y - 8) * 0.55: c = fur
        if ears == "tuft":
            for ex in (18, 46):
                if 10 <= y <= 24 and abs(x - ex) <= (y - 10) * 0.4: c = fur
        if ears == "eyes" and (inside(x, y, 21, 21, 8) or inside(x, y, 43, 21, 8)): c = fur
        # head
        if inside(x, y, 32, 36, 19, 17): c = fur
        if dark_patches and (inside(x, y, 25, 33, 5, 6) or inside(x, y, 39, 33, 5, 6)): c = INK
        if inside(x, y, 32, 43, 9, 7): c = muzzle
        # eyes
        if ears == "eyes":
            if inside(x, y, 21, 21, 5) or inside(x, y, 43, 21, 5): c = WHITE
            if inside(x, y, 21, 21, 2.5) or inside(x, y, 43, 21, 2.5): c = INK
        elif ears == "tuft":
            if inside(x, y, 25, 32, 6) or inside(x, y, 39, 32, 6): c = WHITE
            if inside(x, y, 25, 32, 3) or inside(x, y, 39, 32, 3): c = INK
            if 39 <= y <= 45 and abs(x - 32) <= (45 - y) * 0.5: c = rgb("F0A830")
        else:
            if inside(x, y, 25, 33, 2.6) or inside(x, y, 39, 33, 2.6): c = WHITE if dark_patches else INK
            if inside(x, y, 32, 40, 3, 2.2): c = INK
        if ears != "tuft" and 45 <= y <= 46.5 and abs(x - 32) <= 4: c = INK
        # badge rim
        if not inside(x, y, 32, 32, 29.5): c = WHITE
        return c
    return f

def png(path, f):
    raw = b""
    for y in range(S):
        raw += b"\x00"
        for x in range(S):
            c = f(x, y)
            raw += bytes((0, 0, 0, 0)) if c is None else bytes((*c, 255))
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", S, S, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as fh: fh.write(data)

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for i, (name, badge, fur, muzzle, ears) in enumerate(ANIMALS):
        png(os.path.join(OUT, "avatar_%d.png" % i), avatar(badge, fur, muzzle, ears, name == "panda"))
    print("wrote", len(ANIMALS), "avatars to", os.path.normpath(OUT))

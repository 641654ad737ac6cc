#!/usr/bin/env python3
"""Draws the game's small flag pictures (48x32 PNG, simple stripes and shapes) into content/UI/Flags."""
import os, struct, zlib

W, H = 48, 32
OUT = os.path.join(os.path.dirname(__file__), "..", "content", "UI", "Flags")

def rgb(h): return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))

RED, WHITE, BLUE, GREEN, YELLOW, BLACK = rgb("D52B1E"), rgb("FFFFFF"), rgb("0A3A8C"), rgb("1E8F3E"), rgb("F7C600"), rgb("1A1A1A")
ORANGE, SKY, NAVY = rgb("F28C28"), rgb("74ACDF"), rgb("012169")

def hstripes(*c): return lambda x, y: c[min(len(c) - 1, y * len(c) // H)]
def vstripes(*c): return lambda x, y: c[min(len(c) - 1, x * len(c) // W)]

def nordic(bg, cross, inner=None):
    def f(x, y):
        if inner and (15 <= x < 19 or 14 <= y < 18): return inner
        if 13 <= x < 21 or 12 <= y < 20: return cross
        return bg
    return f

def circle(bg, fg, r=8, cx=W // 2):
    return lambda x, y: fg if (x - cx) ** 2 + (y - H // 2) ** 2 <= r * r else bg

def swiss(x, y):
    return WHITE if (21 <= x < 27 and 9 <= y < 23) or (16 <= x < 32 and 13 <= y < 19) else RED

def union(x, y):
    d1, d2 = abs(x * H - y * W), abs((W - x) * H - y * W)
    if 21 <= x < 27 or 13 <= y < 19: return RED
    if 19 <= x < 29 or 11 <= y < 21: return WHITE
    if d1 < 90 or d2 < 90: return WHITE
    return NAVY

def stars_and_stripes(x, y):
    if x < 20 and y < 17: return BLUE if (x + y) % 4 else WHITE
    return RED if (y * 13 // H) % 2 == 0 else WHITE

def maple(x, y):
    if x < 12 or x >= 36: return RED
    return RED if abs(x - 24) + abs(y - 16) < 7 else WHITE

def diamond(x, y):
    if abs(x - 24) / 20 + abs(y - 16) / 12 <= 1:
        return BLUE if (x - 24) ** 2 + (y - 16) ** 2 <= 36 else YELLOW
    return GREEN

def southern(x, y):
    if x < 24 and y < 16: return union(x * 2, y * 2)
    return WHITE if (x, y) in {(34, 8), (40, 14), (36, 22), (30, 16), (12, 26)} else NAVY

def sun_band(x, y):
    if 11 <= y < 21: return YELLOW if (x - 24) ** 2 + (y - 16) ** 2 <= 9 else WHITE
    return SKY

def default(x, y):
    return rgb("9AA5B1") if (x // 8 + y // 8) % 2 else rgb("C9D1D9")

def own_row(x, y):
    return YELLOW if abs(x - 24) + abs(y - 16) < 9 else rgb("A25BFF")

FLAGS = {
    "gb": union, "us": stars_and_stripes, "de": hstripes(BLACK, RED, YELLOW), "fr": vstripes(BLUE, WHITE, RED),
    "it": vstripes(GREEN, WHITE, RED), "es": lambda x, y: YELLOW if 8 <= y < 24 else RED, "nl": hstripes(RED, WHITE, BLUE),
    "be": vstripes(BLACK, YELLOW, RED), "se": nordic(BLUE, YELLOW), "no": nordic(RED, WHITE, BLUE), "dk": nordic(RED, WHITE),
    "fi": nordic(WHITE, BLUE), "pl": hstripes(WHITE, RED), "at": hstripes(RED, WHITE, RED), "ch": swiss,
    "ie": vstripes(GREEN, WHITE, ORANGE), "pt": lambda x, y: GREEN if x < 19 else RED, "cz": lambda x, y: BLUE if x * H < min(y, H - y) * W else (WHITE if y < 16 else RED),
    "hu": hstripes(RED, WHITE, GREEN), "ro": vstripes(BLUE, YELLOW, RED), "tr": circle(RED, WHITE, 8, 20),
    "ua": hstripes(BLUE, YELLOW), "jp": circle(WHITE, RED, 9), "br": diamond, "ca": maple, "au": southern,
    "mx": vstripes(GREEN, WHITE, RED), "ar": sun_band, "in": lambda x, y: (ORANGE, WHITE, GREEN)[y * 3 // H] if not ((x - 24) ** 2 + (y - 16) ** 2 <= 9 and 11 <= y < 21) else BLUE,
    "id": hstripes(RED, WHITE), "th": lambda x, y: (RED, WHITE, BLUE, BLUE, WHITE, RED)[y * 6 // H], "ru": hstripes(WHITE, BLUE, RED),
    "row": own_row, "default": default,
}

def png(path, f):
    raw = b"".join(b"\x00" + bytes(c for x in range(W) for c in f(x, y)) for y in range(H))
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    open(path, "wb").write(data)

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for code, f in FLAGS.items(): png(os.path.join(OUT, code + ".png"), f)
    print(len(FLAGS), "flags")

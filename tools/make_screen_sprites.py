#!/usr/bin/env python3
"""Draws the popups' own pictures (RGBA PNG, simple shapes, 3x3 supersampled) into content/Sprites."""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Sprites")


def rgba(h, a=255): return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4)) + (a,)


CLEAR = (0, 0, 0, 0)
YELLOW, ORANGE, INK, WHITE = rgba("FFD23F"), rgba("F29E1F"), rgba("3B2F2F"), rgba("FFFFFF")
BLUE, GOLD, GOLD_DARK, GREY, GREY_DARK = rgba("7FB8FF"), rgba("FFC83D"), rgba("D88A12"), rgba("B9B2AA"), rgba("8A837C")


def write(name, size, shade):
    w, h = size
    rows = []
    for y in range(h):
        row = bytearray([0])
        for x in range(w):
            acc = [0, 0, 0, 0]
            for sy in range(3):
                for sx in range(3):
                    c = shade((x + (sx + 0.5) / 3) / w, (y + (sy + 0.5) / 3) / h)
                    a = c[3] / 255
                    acc[0] += c[0] * a; acc[1] += c[1] * a; acc[2] += c[2] * a; acc[3] += c[3]
            alpha = acc[3] / 9
            if alpha > 0:
                k = 9 * alpha / 255
                row += bytes([int(acc[0] / k), int(acc[1] / k), int(acc[2] / k), int(alpha)])
            else:
                row += bytes(4)
        rows.append(bytes(row))

    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b""))
    with open(os.path.join(OUT, name), "wb") as f:
        f.write(data)


def d(x, y, cx, cy): return math.hypot(x - cx, y - cy)


def face(mouth_up):
    def f(x, y):
        r = d(x, y, .5, .5)
        if r > .48: return CLEAR
        if r > .44: return ORANGE
        for ex in (.35, .65):
            if d(x, y, ex, .4) < .06: return INK
        # the mouth: an arc below (smile) or above (frown) the centre
        cy = .52 if mouth_up else .86
        rr = d(x, y, .5, cy)
        if .2 < rr < .25 and ((y > cy) if mouth_up else (y < cy)) and abs(x - .5) < .22: return INK
        if not mouth_up and d(x, y, .72, .55) < .05: return BLUE
        return YELLOW
    return f


def rays(x, y):
    r = d(x, y, .5, .5)
    if r > .5 or r < .05: return CLEAR
    a = math.atan2(y - .5, x - .5)
    return rgba("FFF1B8", int(200 * (1 - r * 2) + 40)) if math.sin(a * 12) > .3 else CLEAR


def cup(gold, dark):
    def f(x, y):
        if .18 < y < .55 and abs(x - .5) < .3 - (y - .18) * .35: return gold
        if .18 < y < .42 and (.12 < d(x, y, .2, .3) < .2 or .12 < d(x, y, .8, .3) < .2) and abs(x - .5) > .22: return dark
        if .55 <= y < .72 and abs(x - .5) < .06: return dark
        if .72 <= y < .86 and abs(x - .5) < .24: return gold if y < .8 else dark
        return CLEAR
    return f


def frame(color, width=.08):
    def f(x, y):
        inner = min(x, y, 1 - x, 1 - y)
        return color if inner < width else CLEAR
    return f


def coins(count):
    spots = [(.5, .62), (.3, .7), (.7, .7), (.5, .38), (.32, .45), (.68, .45)][:count]
    def f(x, y):
        for cx, cy in reversed(spots):
            r = d(x, y, cx, cy)
            if r < .2: return GOLD if r < .15 else GOLD_DARK
        return CLEAR
    return f


def ticket(x, y):
    if not (.12 < x < .88 and .28 < y < .72): return CLEAR
    if d(x, y, .12, .5) < .09 or d(x, y, .88, .5) < .09: return CLEAR
    if abs(x - .66) < .015 and int(y * 20) % 2 == 0: return WHITE
    return rgba("3DBE6B") if min(x - .12, .88 - x, y - .28, .72 - y) > .04 else rgba("2A8C4D")


def chest(x, y):
    if not (.12 < x < .88 and .25 < y < .85): return CLEAR
    if abs(x - .5) < .06: return GOLD
    if .47 < y < .53: return GOLD_DARK
    return rgba("E5732D") if y < .5 else rgba("C2561B")


def gem(x, y):
    if abs(x - .5) / .36 + abs(y - .52) / .36 > 1 or y < .28: return CLEAR
    if y < .4: return rgba("7FE3FF")
    return rgba("2FB4E8") if x < .5 else rgba("1E8EC4")


def coupon(x, y):
    if not (.12 < x < .88 and .3 < y < .7): return CLEAR
    if d(x, y, .24, .5) < .05: return CLEAR
    if d(x, y, .5, .42) < .05 or d(x, y, .68, .58) < .05: return WHITE
    if abs((x - .5) - (.58 - y) * .9) < .025 and .36 < y < .64 and .45 < x < .73: return WHITE
    return rgba("E5533D")


def gift(x, y):
    if not (.16 < x < .84 and .22 < y < .86): return CLEAR
    if abs(x - .5) < .07 or .36 < y < .44: return GOLD
    return rgba("A25BFF") if y < .4 else rgba("8440E0")


def sector(x, y):
    # a 45-degree slice of a disc, from the top clockwise, with a thin light edge
    r = d(x, y, .5, .5)
    if r > .5: return CLEAR
    a = math.degrees(math.atan2(x - .5, .5 - y)) % 360
    if a > 45: return CLEAR
    edge = min(a, 45 - a) * math.pi / 180 * r
    return rgba("FFFFFF") if edge < .006 or r > .485 else rgba("F2F2F2")


def main():
    os.makedirs(OUT, exist_ok=True)
    write("emoji_happy.png", (96, 96), face(True))
    write("emoji_sad.png", (96, 96), face(False))
    write("rays.png", (128, 128), rays)
    write("cup_gold.png", (64, 64), cup(GOLD, GOLD_DARK))
    write("cup_grey.png", (64, 64), cup(GREY, GREY_DARK))
    write("coins_few.png", (96, 96), coins(2))
    write("coins_many.png", (96, 96), coins(6))
    write("ticket.png", (96, 96), ticket)
    write("chest.png", (96, 96), chest)
    write("gem.png", (96, 96), gem)
    write("coupon.png", (96, 96), coupon)
    write("gift.png", (96, 96), gift)
    write("wheel_slice.png", (256, 256), sector)
    write("frame_gold.png", (96, 24), frame(GOLD, .18))
    write("frame_blue.png", (96, 24), frame(rgba("3D8BFF"), .18))


if __name__ == "__main__":
    main()

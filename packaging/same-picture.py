#!/usr/bin/env python3
"""Compares two PNG pictures of the program (8-bit RGB or RGBA, not interlaced) pixel by pixel.

    same-picture.py A.png B.png [MAX_LEVELS] [MAX_PIXELS]

Exits 0 when both have the same size and no more than MAX_PIXELS pixels (default 0) differ, none
of them by more than MAX_LEVELS (default 0) in any channel; else prints what differs and exits 1.
"""
import struct
import sys
import zlib


def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG")
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f"{path}: only 8-bit RGB or RGBA pictures without interlacing")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    out = bytearray(stride * height)
    prev = bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if f == 1:
                line[x] = (line[x] + a) & 255
            elif f == 2:
                line[x] = (line[x] + b) & 255
            elif f == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out[y * stride:(y + 1) * stride] = line
        prev = line
    return width, height, channels, bytes(out)


def main():
    a, b = sys.argv[1], sys.argv[2]
    max_levels = int(sys.argv[3]) if len(sys.argv) > 3 else 0
    max_pixels = int(sys.argv[4]) if len(sys.argv) > 4 else 0
    wa, ha, ca, pa = pixels(a)
    wb, hb, cb, pb = pixels(b)
    if (wa, ha, ca) != (wb, hb, cb):
        print(f"{a} is {wa}x{ha}, {b} is {wb}x{hb}")
        return 1
    differing, worst = 0, 0
    for i in range(0, len(pa), ca):
        d = max(abs(pa[i + k] - pb[i + k]) for k in range(ca))
        if d:
            differing += 1
            worst = max(worst, d)
    if differing > max_pixels or worst > max_levels:
        print(f"{differing} pixels differ, by up to {worst} levels")
        return 1
    if differing:
        print(f"{differing} pixels differ by up to {worst} levels")
    return 0


if __name__ == "__main__":
    sys.exit(main())

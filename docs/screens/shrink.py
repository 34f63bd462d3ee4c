#!/usr/bin/env python3
"""Shrinks screenshots for the gallery: half size, the picture's own 256 commonest colours, palette PNG.
Standard library only.

usage: shrink.py IN.png OUT.png
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            assert depth == 8 and colour in (2, 6), "only 8-bit RGB or RGBA"
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        kind, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)


def main(src, dst):
    width, height, ch, rows = read_png(src)
    w, h = width // 2, height // 2
    # Half size by averaging 2x2 blocks, colours to 5 bits a channel.
    small = []
    counts = {}
    for y in range(h):
        top, bottom = rows[2 * y], rows[2 * y + 1]
        line = []
        for x in range(w):
            i, j = 2 * x * ch, (2 * x + 1) * ch
            c = tuple((top[i + k] + top[j + k] + bottom[i + k] + bottom[j + k]) // 4 >> 3 for k in range(3))
            line.append(c)
            counts[c] = counts.get(c, 0) + 1
        small.append(line)
    colours = [c for c, _ in sorted(counts.items(), key=lambda kv: -kv[1])[:256]]
    index = {c: n for n, c in enumerate(colours)}

    def nearest(c):
        if c not in index:
            index[c] = min(range(len(colours)), key=lambda n: sum((colours[n][k] - c[k]) ** 2 for k in range(3)))
        return index[c]

    palette = bytearray()
    for c in colours:
        palette += bytes(v << 3 | v >> 2 for v in c)
    out = bytearray()
    for line in small:
        out.append(0)
        out += bytes(nearest(c) for c in line)
    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 3, 0, 0, 0))
    png += chunk(b"PLTE", bytes(palette))
    png += chunk(b"IDAT", zlib.compress(bytes(out), 9))
    png += chunk(b"IEND", b"")
    open(dst, "wb").write(png)


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])

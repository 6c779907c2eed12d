"""Says whether a PNG shows something: fails when it is missing or nearly one colour."""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, width, height, depth, kind = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        length, tag = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if tag == b"IHDR":
            width, height, depth, kind = struct.unpack(">IIBB", body[:10])
        elif tag == b"IDAT":
            idat += body
        pos += 12 + length
    if depth != 8 or kind not in (2, 6):
        raise ValueError(f"unexpected PNG format (depth {depth}, colour type {kind})")
    bpp = 3 if kind == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        ftype = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if ftype == 1:
                line[x] = (line[x] + a) & 255
            elif ftype == 2:
                line[x] = (line[x] + b) & 255
            elif ftype == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif ftype == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, bpp, rows


def main(path):
    try:
        width, height, bpp, rows = read_png(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"no usable picture ({e})")
        return 1
    counts, total = {}, 0
    for y in range(0, height, 4):
        row = rows[y]
        for x in range(0, width, 4):
            o = x * bpp
            key = (row[o] >> 4, row[o + 1] >> 4, row[o + 2] >> 4)
            counts[key] = counts.get(key, 0) + 1
            total += 1
    top = max(counts.values()) / total
    if top > 0.97 or len(counts) < 8:
        print(f"nearly one colour ({top:.0%} of the picture, {len(counts)} colours)")
        return 1
    print(f"{width}x{height}, {len(counts)} colours, largest {top:.0%}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))

"""Fails unless the file is a real picture: a PNG of a sensible size that is not blank or one colour."""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, ctype, depth = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    if depth != 8 or ctype not in (2, 6):
        raise ValueError(f"unexpected PNG format depth={depth} type={ctype}")
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        filt = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if filt == 1:
                line[x] = (line[x] + a) & 255
            elif filt == 2:
                line[x] = (line[x] + b) & 255
            elif filt == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif filt == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def lit_top(width, height, bpp, rows):
    """Whether the top quarter holds anything but black: a frame drawn before the window took its size does not."""
    for y in range(0, height // 4, 4):
        row = rows[y]
        for x in range(0, width, 4):
            if max(row[x * bpp:x * bpp + 3]) > 12:
                return True
    return False


def lit_band(width, height, bpp, rows, side):
    """Whether a thin band along one side of the window holds anything but black (no void around the view)."""
    band_w, band_h = max(1, width // 20), max(1, height // 20)
    xs = range(0, band_w) if side == "left" else range(width - band_w, width) if side == "right" else range(0, width)
    ys = range(0, band_h) if side == "top" else range(height - band_h, height) if side == "bottom" else range(0, height // 2)
    for y in ys:
        row = rows[y]
        for x in xs:
            if max(row[x * bpp:x * bpp + 3]) > 12:
                return True
    return False


def main(path, checks=()):
    try:
        width, height, bpp, rows = read_png(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"ci: screenshot {path}: {e}")
        return 1
    colours = set()
    for y in range(0, height, 4):
        row = rows[y]
        for x in range(0, width, 4):
            colours.add(row[x * bpp:x * bpp + 3])
    print(f"ci: screenshot {width}x{height}, {len(colours)} distinct colours in a 1/16 sample")
    if width < 100 or height < 100:
        print("ci: the screenshot is too small")
        return 1
    if len(colours) < 16:
        print("ci: the screenshot is blank or nearly one colour")
        return 1
    if "--lit-top" in checks and not lit_top(width, height, bpp, rows):
        print("ci: the top of the screenshot is black")
        return 1
    for check in checks:
        if check.startswith("--filled-") and not lit_band(width, height, bpp, rows, check[len("--filled-"):]):
            print(f"ci: the {check[len('--filled-'):]} edge of the window is a black void")
            return 1
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2:]))

"""Checks that the smoke run wrote PNG screenshots that are not blank (more than one colour in use)."""
import struct
import sys
import zlib
from pathlib import Path


def pixels_vary(path: Path) -> bool:
    data = path.read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        return False
    pos, width, height, bpp, idat = 8, 0, 0, 0, b""
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
            bpp = {2: 3, 6: 4, 0: 1, 4: 2}.get(ctype, 0) * max(depth // 8, 1)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * bpp
    seen = set()
    # Filtered rows differ from pixels, but a blank image compresses to one repeated row byte pattern.
    for row in range(0, height, max(height // 40, 1)):
        start = row * (stride + 1) + 1
        line = raw[start:start + stride]
        seen.add(line)
        if len(seen) > 2:
            return True
    return False


def main() -> int:
    out = Path(sys.argv[1])
    shots = sorted(out.glob("*.png"))
    if not shots:
        print(f"check_png: no screenshots in {out}")
        return 1
    bad = [p.name for p in shots if not pixels_vary(p)]
    for p in shots:
        print(f"check_png: {p.name} {'BLANK' if p.name in bad else 'ok'}")
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())

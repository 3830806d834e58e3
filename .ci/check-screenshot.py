"""Fails unless the PNG given is a real frame: the right size and not one flat colour."""
import struct, sys, zlib

path = sys.argv[1]
data = open(path, "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{path}: not a PNG")
pos, idat, width, height, kind = 8, b"", 0, 0, 0
while pos < len(data):
    length, tag = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if tag == b"IHDR":
        width, height, _, kind = struct.unpack(">IIBB", body[:10])
    elif tag == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
channels = {2: 3, 6: 4}.get(kind, 4)
stride = width * channels + 1
colours = set()
for y in range(0, height, 7):
    row = raw[y * stride + 1:(y + 1) * stride]
    for x in range(0, width, 7):
        colours.add(bytes(row[x * channels:x * channels + 3]))
print(f"{path}: {width}x{height}, {len(colours)} distinct colours in the sample")
if (width, height) != (720, 1280):
    sys.exit("unexpected screenshot size")
if len(colours) < 8:
    sys.exit("the screenshot looks blank")

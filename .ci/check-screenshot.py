"""Fails unless the PNG given is a real frame: the right size and not one flat colour.
With a second argument it also checks what the frame shows:
  menu   the main menu: the gold title in its band at the top
  modes  the mode selection with a mode chosen: its Back button, and an orange (chosen) button among the modes"""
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


def unfiltered():
    """The image's rows with the PNG filters undone (the sample above only needs distinct bytes)."""
    bpp, rows, prev = channels, [], bytearray(width * channels)
    for y in range(height):
        kind_byte, line = raw[y * stride], bytearray(raw[y * stride + 1:(y + 1) * stride])
        for i in range(len(line)):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if kind_byte == 1: line[i] = (line[i] + a) & 255
            elif kind_byte == 2: line[i] = (line[i] + b) & 255
            elif kind_byte == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif kind_byte == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return rows

def near(pixel, colour, tolerance=40):
    return all(abs(int(a) - b) <= tolerance for a, b in zip(pixel, colour))

def count(colour, top, bottom, left=0, right=None):
    hits = 0
    for y in range(top, bottom, 3):
        row = pixels[y]
        for x in range(left, right or width, 3):
            if near(row[x * channels:x * channels + 3], colour):
                hits += 1
    return hits

expect = sys.argv[2] if len(sys.argv) > 2 else None
pixels = unfiltered() if expect else []
if expect == "menu":
    gold = count((255, 205, 60), 150, 250)
    print(f"menu title: {gold} gold samples")
    if gold < 150:
        sys.exit("this is not the main menu: no title in the title band")
elif expect == "modes":
    back = count((70, 130, 230), 150, 220, 40, 190)
    orange = count((255, 140, 40), 230, 480)
    print(f"back button: {back} blue samples; mode buttons: {orange} orange samples")
    if back < 100 or orange < 200:
        sys.exit("this is not the mode selection with a mode chosen")
elif expect is not None:
    sys.exit(f"unknown expectation {expect}")

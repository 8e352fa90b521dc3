"""Just enough PNG to read the game's screenshots (8-bit grey, RGB or RGBA, not interlaced) and write
an RGB picture: the contact sheets of the screenshot tool need nothing outside the standard library."""
import struct
import zlib


class Picture:
    def __init__(self, width, height, rows):
        self.width, self.height, self.rows = width, height, rows  # rows: bytearrays of RGB

    def pixel(self, x, y):
        r = self.rows[y]
        return r[3 * x], r[3 * x + 1], r[3 * x + 2]


def read(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG file")
    pos, idat, width = 8, [], None
    while pos < len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (0, 2, 6) or interlace:
                raise ValueError(f"{path}: only 8-bit grey, RGB or RGBA pictures without interlace are read (depth {depth}, colour type {colour})")
            channels = {0: 1, 2: 3, 6: 4}[colour]
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if width is None:
        raise ValueError(f"{path}: no IHDR chunk")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    prev = bytearray(stride)
    rows = []
    for y in range(height):
        start = y * (stride + 1)
        kind = raw[start]
        line = bytearray(raw[start + 1:start + 1 + stride])
        if kind == 1:
            for i in range(channels, stride):
                line[i] = (line[i] + line[i - channels]) & 255
        elif kind == 2:
            for i in range(stride):
                line[i] = (line[i] + prev[i]) & 255
        elif kind == 3:
            for i in range(stride):
                left = line[i - channels] if i >= channels else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                a = line[i - channels] if i >= channels else 0
                b = prev[i]
                c = prev[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        prev = line
        if channels == 3:
            rows.append(line)
        elif channels == 4:
            rgb = bytearray(3 * width)
            rgb[0::3], rgb[1::3], rgb[2::3] = line[0::4], line[1::4], line[2::4]
            rows.append(rgb)
        else:
            rgb = bytearray(3 * width)
            rgb[0::3] = rgb[1::3] = rgb[2::3] = line
            rows.append(rgb)
    return Picture(width, height, rows)


def shrink(picture, factor):
    """Every factor-th pixel of every factor-th row (enough to recognise a screen on a sheet)."""
    rows = []
    for y in range(0, picture.height - factor + 1, factor):
        src = picture.rows[y]
        out = bytearray()
        for x in range(0, picture.width - factor + 1, factor):
            out += src[3 * x:3 * x + 3]
        rows.append(out)
    return Picture(len(rows[0]) // 3 if rows else 0, len(rows), rows)


def sheet(pictures, columns, gap=6, background=(40, 40, 48)):
    """Pictures side by side, `columns` to a row, each in a cell as large as the largest."""
    cw = max(p.width for p in pictures)
    ch = max(p.height for p in pictures)
    lines = (len(pictures) + columns - 1) // columns
    width, height = columns * cw + (columns + 1) * gap, lines * ch + (lines + 1) * gap
    rows = [bytearray(bytes(background) * width) for _ in range(height)]
    for i, p in enumerate(pictures):
        x0 = gap + (i % columns) * (cw + gap)
        y0 = gap + (i // columns) * (ch + gap)
        for y in range(p.height):
            rows[y0 + y][3 * x0:3 * (x0 + p.width)] = p.rows[y]
    return Picture(width, height, rows)


def write(picture, path):
    raw = b"".join(b"\x00" + bytes(r) for r in picture.rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", picture.width, picture.height, 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 6)))
        f.write(chunk(b"IEND", b""))

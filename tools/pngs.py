"""The PNG writer of the generators that draw pictures: 8-bit RGBA, each row unfiltered.

The picture data is packed by a deflate encoder of our own (fixed codes; a run of a pixel repeated is one back
reference to the pixel before it), not by the zlib library's compressor, whose output differs between its builds and
versions: the same pixels give the same file on every machine, so a generated picture can be compared byte for byte.
"""
import os
import struct
import zlib

# Length codes of deflate: (first length, extra bits) of codes 257 to 285.
_LENGTHS = [(3, 0), (4, 0), (5, 0), (6, 0), (7, 0), (8, 0), (9, 0), (10, 0), (11, 1), (13, 1), (15, 1), (17, 1),
            (19, 2), (23, 2), (27, 2), (31, 2), (35, 3), (43, 3), (51, 3), (59, 3), (67, 4), (83, 4), (99, 4),
            (115, 4), (131, 5), (163, 5), (195, 5), (227, 5), (258, 0)]


def _reversed(code, bits):
    """A Huffman code as the bit stream holds it: deflate writes codes from their highest bit, the stream from its lowest."""
    out = 0
    for _ in range(bits):
        out = (out << 1) | (code & 1)
        code >>= 1
    return out


def _fixed(symbol):
    """(stream bits, bit count) of a literal or length symbol in deflate's fixed codes."""
    if symbol < 144:
        return _reversed(0x30 + symbol, 8), 8
    if symbol < 256:
        return _reversed(0x190 + symbol - 144, 9), 9
    if symbol < 280:
        return _reversed(symbol - 256, 7), 7
    return _reversed(0xC0 + symbol - 280, 8), 8


_LITERAL = [_fixed(v) for v in range(256)]
_END = _fixed(256)


def _repeat(length):
    """(stream bits, bit count) of a back reference of `length` bytes (3 to 258) to the pixel 4 bytes before."""
    code = max(i for i, (first, _) in enumerate(_LENGTHS) if first <= length)
    first, extra = _LENGTHS[code]
    bits, count = _fixed(257 + code)
    bits |= (length - first) << count
    count += extra
    # Distance 4 is distance code 3, five bits, no extra bits.
    return bits | (_reversed(3, 5) << count), count + 5


_REPEAT = {length: _repeat(length) for length in range(3, 259)}


def deflate(raw):
    """`raw` packed as one final deflate block of fixed codes: literals, and runs of a 4-byte pixel repeated."""
    out = bytearray()
    acc, held = 1 | (1 << 1), 3  # the final block's bit, then block type 1 (fixed codes)
    i, n = 0, len(raw)
    while i < n:
        run = 0
        if i >= 4:
            while i + run + 4 <= n and run + 4 <= 256 and raw[i + run:i + run + 4] == raw[i + run - 4:i + run]:
                run += 4
        if run >= 4:
            bits, count = _REPEAT[run]
            i += run
        else:
            bits, count = _LITERAL[raw[i]]
            i += 1
        acc |= bits << held
        held += count
        while held >= 8:
            out.append(acc & 0xFF)
            acc >>= 8
            held -= 8
    bits, count = _END
    acc |= bits << held
    held += count
    while held > 0:
        out.append(acc & 0xFF)
        acc >>= 8
        held -= 8
    return bytes(out)


def png_bytes(width, height, rows):
    """The PNG file of `rows` (each a sequence of width x 4 RGBA byte values)."""
    raw = b"".join(b"\x00" + bytes(row) for row in rows)
    assert len(raw) == height * (1 + 4 * width)
    packed = b"\x78\x01" + deflate(raw) + struct.pack(">I", zlib.adler32(raw) & 0xFFFFFFFF)
    # A check of the encoder itself: what it packed reads back as the picture.
    assert zlib.decompress(packed) == raw

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    return data + chunk(b"IDAT", packed) + chunk(b"IEND", b"")


def write_file(path, data):
    """Writes the bytes at `path`, making its folder."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def write_png(path, width, height, rows):
    """Writes `rows` (each a sequence of width x 4 RGBA byte values) as a PNG at `path`, making its folder."""
    try:
        data = png_bytes(width, height, rows)
    except AssertionError:
        raise AssertionError(path) from None
    write_file(path, data)

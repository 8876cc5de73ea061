#!/usr/bin/python3
# Rebuilds the 4:2:2 edge and EXIF orientation fixtures (apt-get install libjpeg-turbo-progs python3-pil).
# The reference decodes are libjpeg's (djpeg) and Pillow's turn; the tests read the committed files.
import io, os, subprocess
from PIL import Image, ImageOps

os.chdir(os.path.dirname(os.path.abspath(__file__)))

# Grey with a red band at the right edge, chroma halved across (cjpeg -sample 2x1); even and odd widths.
for width in (64, 63):
    im = Image.new('RGB', (width, 16), (128, 128, 128))
    for y in range(16):
        for x in (width - 2, width - 1):
            im.putpixel((x, y), (220, 10, 10))
    buf = io.BytesIO()
    im.save(buf, 'PPM')
    jpeg = subprocess.run(['cjpeg', '-sample', '2x1', '-quality', '95'], input=buf.getvalue(), capture_output=True, check=True).stdout
    open(f'edge422-{width}.jpg', 'wb').write(jpeg)
    ref = subprocess.run(['djpeg', '-ppm'], input=jpeg, capture_output=True, check=True).stdout
    Image.open(io.BytesIO(ref)).save(f'edge422-{width}-libjpeg.png')

# 24x16 in six 8x8 blocks of distinct colours, saved with each EXIF orientation; the reference is Pillow's turn.
colours = [(220, 20, 20), (20, 200, 20), (20, 20, 220), (230, 230, 30), (30, 220, 220), (240, 240, 240)]
base = Image.new('RGB', (24, 16))
for i, c in enumerate(colours):
    base.paste(c, ((i % 3) * 8, (i // 3) * 8, (i % 3) * 8 + 8, (i // 3) * 8 + 8))
for o in range(1, 9):
    exif = Image.Exif()
    exif[0x0112] = o
    base.save(f'orient-{o}.jpg', quality=95, subsampling=0, exif=exif.tobytes())
    ImageOps.exif_transpose(Image.open(f'orient-{o}.jpg')).convert('RGB').save(f'orient-{o}-upright.png')

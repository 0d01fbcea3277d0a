#!/usr/bin/env python3
"""Writes the SVG sources of the collectible items' pictures, the rank frames and the hidden tile
into tools/art (items under tools/art/items, named by the item's lower-cased Russian name).
tools/make-images.sh then renders them. Everything here is drawn from plain shapes."""
import os

HERE = os.path.dirname(os.path.abspath(__file__))
ART = os.path.join(HERE, "art")
ITEMS = os.path.join(ART, "items")

HEART = "M0 12 C -3 7 -16 0 -16 -9 C -16 -16 -10 -19 -6 -19 C -3 -19 -1 -17 0 -14 C 1 -17 3 -19 6 -19 C 10 -19 16 -16 16 -9 C 16 0 3 7 0 12 Z"


def heart(x, y, s, fill):
    return f'<path d="{HEART}" transform="translate({x} {y}) scale({s})" fill="{fill}"/>'


def svg(body, bg):
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">
  <defs><radialGradient id="bg" cx="0.4" cy="0.35" r="0.75"><stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="{bg}"/></radialGradient></defs>
  <circle cx="128" cy="128" r="118" fill="url(#bg)"/>
  {body}
</svg>
'''


ITEMS_ART = {
    "плюшевый мишка": ("#F6D7B8", """
  <circle cx="78" cy="70" r="26" fill="#A0683F"/><circle cx="178" cy="70" r="26" fill="#A0683F"/>
  <circle cx="78" cy="70" r="13" fill="#E8B48A"/><circle cx="178" cy="70" r="13" fill="#E8B48A"/>
  <circle cx="128" cy="120" r="62" fill="#B57A4B"/>
  <ellipse cx="128" cy="146" rx="30" ry="22" fill="#E8B48A"/>
  <circle cx="104" cy="110" r="8" fill="#3B1F2B"/><circle cx="152" cy="110" r="8" fill="#3B1F2B"/>
  <ellipse cx="128" cy="136" rx="11" ry="8" fill="#3B1F2B"/>
  """ + heart(128, 206, 1.8, "#E0457B")),
    "любовное письмо": ("#FFD6E0", """
  <rect x="40" y="72" width="176" height="120" rx="12" fill="#FFFFFF" stroke="#E0457B" stroke-width="6"/>
  <path d="M44 78 L128 140 L212 78" fill="none" stroke="#E0457B" stroke-width="6" stroke-linejoin="round"/>
  """ + heart(128, 150, 1.5, "#E0457B")),
    "кольцо обещания": ("#FFF0C8", """
  <circle cx="128" cy="150" r="58" fill="none" stroke="#F2B33D" stroke-width="16"/>
  <circle cx="128" cy="150" r="58" fill="none" stroke="#FFE08A" stroke-width="4"/>
  <path d="M128 50 L154 76 L128 108 L102 76 Z" fill="#BFE6FF" stroke="#3D8BFD" stroke-width="4"/>
  <path d="M102 76 L154 76" stroke="#3D8BFD" stroke-width="3"/>"""),
    "медальон-сердце": ("#F5E1FF", """
  <path d="M80 40 Q128 100 176 40" fill="none" stroke="#F2B33D" stroke-width="5" stroke-dasharray="8 5"/>
  """ + heart(128, 140, 4.4, "#F2B33D") + heart(128, 136, 3.2, "#FFE08A") + """
  <circle cx="128" cy="84" r="9" fill="none" stroke="#F2B33D" stroke-width="5"/>"""),
    "фенечка дружбы": ("#E3F7EC", """
  <ellipse cx="128" cy="132" rx="86" ry="56" fill="none" stroke="#E0457B" stroke-width="22"/>
  <ellipse cx="128" cy="132" rx="86" ry="56" fill="none" stroke="#F2B33D" stroke-width="22" stroke-dasharray="14 28"/>
  <ellipse cx="128" cy="132" rx="86" ry="56" fill="none" stroke="#43B581" stroke-width="22" stroke-dasharray="14 28" stroke-dashoffset="14"/>
  <circle cx="128" cy="188" r="10" fill="#9B59D6"/>"""),
    "две чашки какао": ("#F6D7B8", """
  <rect x="36" y="96" width="80" height="90" rx="14" fill="#E0457B"/><path d="M116 116 q26 0 26 22 q0 22 -26 22" fill="none" stroke="#E0457B" stroke-width="10"/>
  <rect x="132" y="96" width="80" height="90" rx="14" fill="#3D8BFD"/><path d="M212 116 q26 0 26 22 q0 22 -26 22" fill="none" stroke="#3D8BFD" stroke-width="10"/>
  <ellipse cx="76" cy="98" rx="36" ry="9" fill="#7A4A2A"/><ellipse cx="172" cy="98" rx="36" ry="9" fill="#7A4A2A"/>
  <circle cx="66" cy="92" r="9" fill="#FFFFFF"/><circle cx="84" cy="90" r="8" fill="#FFFFFF"/><circle cx="168" cy="92" r="9" fill="#FFFFFF"/><circle cx="184" cy="90" r="8" fill="#FFFFFF"/>
  <path d="M66 76 q-8 -14 2 -26 M178 76 q8 -14 -2 -26" fill="none" stroke="#BFA0A8" stroke-width="5" stroke-linecap="round"/>"""),
    "засушенная роза": ("#FFE4E8", """
  <path d="M128 120 Q120 170 132 226" fill="none" stroke="#6E8F4E" stroke-width="8"/>
  <path d="M126 176 q-36 -8 -48 -34 q30 0 48 26 Z" fill="#8DAA6A"/><path d="M130 196 q34 -6 44 -30 q-28 0 -44 22 Z" fill="#8DAA6A"/>
  <circle cx="128" cy="90" r="44" fill="#C4506F"/><circle cx="116" cy="82" r="26" fill="#D96A86"/><circle cx="140" cy="96" r="22" fill="#B23F5E"/>
  <path d="M110 88 q18 -22 36 0 q-18 18 -36 0" fill="#E98AA2"/>"""),
    "билеты в кино": ("#E8D5FF", """
  <g transform="rotate(-12 128 128)"><rect x="40" y="70" width="150" height="72" rx="10" fill="#F2B33D"/><circle cx="40" cy="106" r="12" fill="#E8D5FF"/><circle cx="190" cy="106" r="12" fill="#E8D5FF"/><path d="M150 76 v60" stroke="#FFFFFF" stroke-width="4" stroke-dasharray="6 6"/></g>
  <g transform="rotate(8 128 128)"><rect x="66" y="128" width="150" height="72" rx="10" fill="#E0457B"/><circle cx="66" cy="164" r="12" fill="#E8D5FF"/><circle cx="216" cy="164" r="12" fill="#E8D5FF"/><path d="M176 134 v60" stroke="#FFFFFF" stroke-width="4" stroke-dasharray="6 6"/></g>
  """ + heart(118, 166, 1.2, "#FFFFFF")),
    "ключ от сердца": ("#FFF0C8", """
  <rect x="120" y="104" width="16" height="116" rx="6" fill="#F2B33D"/>
  <rect x="136" y="188" width="30" height="12" rx="4" fill="#F2B33D"/><rect x="136" y="206" width="22" height="12" rx="4" fill="#F2B33D"/>
  """ + heart(128, 86, 3.6, "#F2B33D") + heart(128, 82, 2.0, "#FFF0C8")),
    "звезда на счастье": ("#FFF6D8", """
  <path d="M128 28 L152 96 L224 98 L166 140 L188 210 L128 168 L68 210 L90 140 L32 98 L104 96 Z" fill="#F2B33D" stroke="#E09A1F" stroke-width="6" stroke-linejoin="round"/>
  <circle cx="110" cy="118" r="7" fill="#3B1F2B"/><circle cx="146" cy="118" r="7" fill="#3B1F2B"/>
  <path d="M112 140 q16 14 32 0" fill="none" stroke="#3B1F2B" stroke-width="5" stroke-linecap="round"/>"""),
    "воздушное сердце": ("#DDF0FF", """
  <path d="M128 178 q-14 24 6 38 q16 12 -4 26" fill="none" stroke="#7A5C68" stroke-width="4"/>
  """ + heart(128, 116, 4.8, "#E0457B") + """
  <ellipse cx="98" cy="88" rx="11" ry="18" fill="#FFFFFF" opacity="0.5" transform="rotate(30 98 88)"/>
  <path d="M122 182 L134 182 L128 172 Z" fill="#B8325F"/>"""),
    "плейлист для двоих": ("#E8D5FF", """
  <path d="M92 70 L192 50 L192 170" fill="none" stroke="#9B59D6" stroke-width="14" stroke-linejoin="round"/>
  <path d="M92 70 L92 190" stroke="#9B59D6" stroke-width="14"/>
  <ellipse cx="74" cy="192" rx="26" ry="20" fill="#9B59D6"/><ellipse cx="174" cy="172" rx="26" ry="20" fill="#9B59D6"/>
  """ + heart(142, 110, 1.3, "#E0457B")),
    "половинки печенья": ("#F6D7B8", """
  <path d="M120 56 A 72 72 0 0 0 120 200 L108 180 L124 160 L106 138 L124 116 L108 94 L124 74 Z" fill="#D9A25F"/>
  <path d="M140 56 A 72 72 0 0 1 140 200 L152 180 L136 160 L154 138 L136 116 L152 94 L136 74 Z" fill="#D9A25F"/>
  <circle cx="84" cy="100" r="8" fill="#5A3521"/><circle cx="72" cy="146" r="7" fill="#5A3521"/><circle cx="98" cy="172" r="8" fill="#5A3521"/>
  <circle cx="176" cy="96" r="8" fill="#5A3521"/><circle cx="190" cy="140" r="7" fill="#5A3521"/><circle cx="164" cy="176" r="8" fill="#5A3521"/>"""),
    "зонт на двоих": ("#DDF0FF", """
  <path d="M32 128 A 96 96 0 0 1 224 128 Q200 112 176 128 Q152 112 128 128 Q104 112 80 128 Q56 112 32 128 Z" fill="#E0457B"/>
  <path d="M80 128 Q96 60 128 34 Q160 60 176 128" fill="none" stroke="#B8325F" stroke-width="4"/>
  <path d="M128 128 V200 q0 22 -20 22 q-16 0 -18 -16" fill="none" stroke="#3B1F2B" stroke-width="8" stroke-linecap="round"/>
  <path d="M60 170 l-6 16 M200 160 l-6 16 M180 200 l-6 16 M46 206 l-6 16" stroke="#3D8BFD" stroke-width="5" stroke-linecap="round"/>"""),
    "открытка с котиком": ("#FFE4E8", """
  <rect x="34" y="54" width="188" height="148" rx="12" fill="#FFFFFF" stroke="#F2B33D" stroke-width="5"/>
  <path d="M86 96 L96 64 L114 88 Z M170 96 L160 64 L142 88 Z" fill="#9AA0A6"/>
  <ellipse cx="128" cy="124" rx="50" ry="42" fill="#9AA0A6"/>
  <circle cx="110" cy="118" r="7" fill="#3B1F2B"/><circle cx="146" cy="118" r="7" fill="#3B1F2B"/>
  <path d="M122 134 L134 134 L128 141 Z" fill="#E0457B"/>
  <path d="M80 132 h-22 M80 142 h-20 M176 132 h22 M176 142 h20" stroke="#7A5C68" stroke-width="3"/>
  """ + heart(196, 182, 0.9, "#E0457B")),
    "ракушка с пляжа": ("#FFF0E0", """
  <path d="M128 210 L40 110 Q128 20 216 110 Z" fill="#F7B59A" stroke="#E0457B" stroke-width="5" stroke-linejoin="round"/>
  <path d="M128 210 L72 76 M128 210 L104 58 M128 210 L152 58 M128 210 L184 76" stroke="#E0457B" stroke-width="5"/>
  <rect x="106" y="200" width="44" height="20" rx="8" fill="#F7B59A" stroke="#E0457B" stroke-width="5"/>"""),
    "фотополоска": ("#E8D5FF", """
  <rect x="82" y="24" width="92" height="208" rx="8" fill="#FFFFFF" stroke="#3B1F2B" stroke-width="4"/>
  <rect x="94" y="36" width="68" height="40" fill="#FFD6E0"/><rect x="94" y="84" width="68" height="40" fill="#DDF0FF"/>
  <rect x="94" y="132" width="68" height="40" fill="#FFF0C8"/><rect x="94" y="180" width="68" height="40" fill="#E3F7EC"/>
  <circle cx="118" cy="56" r="8" fill="#7A5C68"/><circle cx="138" cy="56" r="8" fill="#7A5C68"/>
  """ + heart(128, 156, 1.1, "#E0457B")),
    "тёплый шарф": ("#DDF0FF", """
  <path d="M52 76 Q128 116 204 76 L204 110 Q128 150 52 110 Z" fill="#E0457B"/>
  <path d="M150 116 L176 226 L142 226 L122 124 Z" fill="#E0457B"/>
  <path d="M64 86 v30 M92 96 v32 M122 100 v34 M152 98 v32 M182 90 v30" stroke="#FFFFFF" stroke-width="6" opacity="0.7"/>
  <path d="M144 226 v14 M154 226 v14 M164 226 v14 M174 226 v14" stroke="#B8325F" stroke-width="5"/>"""),
    "бумажный журавлик": ("#E3F7EC", """
  <path d="M40 150 L128 120 L216 70 L150 160 Z" fill="#FFFFFF" stroke="#3D8BFD" stroke-width="4" stroke-linejoin="round"/>
  <path d="M128 120 L100 50 L150 160 Z" fill="#BFE6FF" stroke="#3D8BFD" stroke-width="4" stroke-linejoin="round"/>
  <path d="M40 150 L24 116 L66 142 Z" fill="#FFFFFF" stroke="#3D8BFD" stroke-width="4" stroke-linejoin="round"/>
  <path d="M150 160 L170 196 L120 172 Z" fill="#9FD0F5" stroke="#3D8BFD" stroke-width="4" stroke-linejoin="round"/>"""),
    "банка светлячков": ("#2E2A4A", """
  <rect x="70" y="70" width="116" height="150" rx="24" fill="#FFFFFF" opacity="0.25" stroke="#FFFFFF" stroke-width="5"/>
  <rect x="78" y="44" width="100" height="28" rx="8" fill="#A0683F"/>
  <circle cx="104" cy="120" r="9" fill="#FFE066"/><circle cx="150" cy="104" r="7" fill="#FFE066"/><circle cx="132" cy="160" r="10" fill="#FFE066"/>
  <circle cx="98" cy="186" r="7" fill="#FFE066"/><circle cx="160" cy="180" r="8" fill="#FFE066"/>
  <circle cx="104" cy="120" r="18" fill="#FFE066" opacity="0.25"/><circle cx="132" cy="160" r="20" fill="#FFE066" opacity="0.25"/>"""),
    "замок влюблённых": ("#FFE4E8", """
  <path d="M82 120 V84 a46 46 0 0 1 92 0 V120" fill="none" stroke="#9AA0A6" stroke-width="18"/>
  <rect x="56" y="112" width="144" height="110" rx="22" fill="#E0457B"/>
  """ + heart(128, 166, 2.0, "#FFFFFF") + """
  <circle cx="128" cy="200" r="6" fill="#B8325F"/>"""),
    "снежный шар": ("#DDF0FF", """
  <circle cx="128" cy="108" r="80" fill="#BFE6FF" stroke="#FFFFFF" stroke-width="6"/>
  <path d="M70 214 L88 170 L168 170 L186 214 Z" fill="#9B59D6"/>
  <path d="M96 160 L128 100 L160 160 Z" fill="#43B581"/><rect x="122" y="158" width="12" height="14" fill="#7A4A2A"/>
  <circle cx="84" cy="84" r="5" fill="#FFFFFF"/><circle cx="170" cy="70" r="6" fill="#FFFFFF"/><circle cx="150" cy="120" r="4" fill="#FFFFFF"/><circle cx="100" cy="60" r="4" fill="#FFFFFF"/><circle cx="176" cy="128" r="5" fill="#FFFFFF"/>"""),
    "компас домой": ("#FFF0C8", """
  <circle cx="128" cy="128" r="92" fill="#F2B33D"/><circle cx="128" cy="128" r="76" fill="#FFFFFF"/>
  <path d="M128 62 L146 128 L128 194 L110 128 Z" fill="#9AA0A6"/>
  <path d="M128 62 L146 128 L110 128 Z" fill="#E0457B"/>
  <circle cx="128" cy="128" r="9" fill="#3B1F2B"/>
  """ + heart(128, 34, 0.9, "#E0457B")),
    "кекс на годовщину": ("#FFE4E8", """
  <path d="M70 150 L86 220 L170 220 L186 150 Z" fill="#3D8BFD"/>
  <path d="M98 150 L106 220 M128 150 V220 M158 150 L150 220" stroke="#2A6ACC" stroke-width="5"/>
  <path d="M60 152 Q60 100 128 96 Q196 100 196 152 Z" fill="#FFB3C7"/>
  <circle cx="96" cy="130" r="5" fill="#F2B33D"/><circle cx="150" cy="118" r="5" fill="#43B581"/><circle cx="170" cy="140" r="5" fill="#9B59D6"/>
  <rect x="122" y="56" width="12" height="42" rx="4" fill="#FFFFFF" stroke="#E0457B" stroke-width="3"/>
  <path d="M128 30 q12 14 0 24 q-12 -10 0 -24 Z" fill="#F2B33D"/>"""),
}

# Rank frames: one colour and one outline shape per rank, so a rank reads by its shape alone.
FRAMES = {
    "gray": ("#9AA0A6", '<rect x="14" y="14" width="228" height="228" fill="none" stroke="{c}" stroke-width="16"/>'),
    "green": ("#43B581", '<rect x="16" y="16" width="224" height="224" rx="56" fill="none" stroke="{c}" stroke-width="16"/>'),
    "blue": ("#3D8BFD", '<path d="M64 12 H192 L244 64 V192 L192 244 H64 L12 192 V64 Z" fill="none" stroke="{c}" stroke-width="16" stroke-linejoin="round"/>'),
    "pirple": ("#9B59D6", '<rect x="12" y="12" width="232" height="232" rx="20" fill="none" stroke="{c}" stroke-width="10"/>'
               '<rect x="30" y="30" width="196" height="196" rx="10" fill="none" stroke="{c}" stroke-width="6"/>'
               '<path d="M128 0 L144 16 L128 32 L112 16 Z M128 224 L144 240 L128 256 L112 240 Z M0 128 L16 112 L32 128 L16 144 Z M224 128 L240 112 L256 128 L240 144 Z" fill="{c}"/>'),
    "gold": ("#F2B33D", '<rect x="18" y="28" width="220" height="214" rx="28" fill="none" stroke="{c}" stroke-width="16"/>'
             '<path d="M80 40 L92 6 L110 26 L128 0 L146 26 L164 6 L176 40 Z" fill="{c}" stroke="#C98A12" stroke-width="3" stroke-linejoin="round"/>'
             '<path d="M18 70 L2 56 L18 42 Z M238 70 L254 56 L238 42 Z M18 214 L2 228 L18 242 Z M238 214 L254 228 L238 242 Z" fill="{c}"/>'),
}


def main():
    os.makedirs(ITEMS, exist_ok=True)
    for name, (bg, body) in ITEMS_ART.items():
        with open(os.path.join(ITEMS, name + ".svg"), "w", encoding="utf-8") as f:
            f.write(svg(body, bg))
    for rank, (colour, shape) in FRAMES.items():
        with open(os.path.join(ART, "frame_" + rank + ".svg"), "w", encoding="utf-8") as f:
            f.write('<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">\n  '
                    + shape.format(c=colour) + "\n</svg>\n")
    with open(os.path.join(ART, "black_tile.svg"), "w", encoding="utf-8") as f:
        f.write('''<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">
  <defs><radialGradient id="g" cx="0.4" cy="0.3" r="0.8"><stop offset="0" stop-color="#4A3340"/><stop offset="1" stop-color="#1E1218"/></radialGradient></defs>
  <rect x="40" y="40" width="176" height="176" rx="28" fill="url(#g)"/>
  <path d="M104 104 q0 -30 24 -30 q26 0 26 26 q0 18 -18 26 q-8 4 -8 16 v8" fill="none" stroke="#FFFFFF" stroke-opacity="0.55" stroke-width="14" stroke-linecap="round"/>
  <circle cx="128" cy="180" r="9" fill="#FFFFFF" fill-opacity="0.55"/>
</svg>
''')
    print(f"wrote {len(ITEMS_ART)} item pictures, {len(FRAMES)} frames and the hidden tile")


if __name__ == "__main__":
    main()

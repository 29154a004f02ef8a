#!/usr/bin/env python3
"""Writes the bench pictures role_{class}_{grade}.svg: a soldier bust in its class colour with its weapon.

Classes 1-3 carry bows, 4-6 staffs; the grade shows as trim: 1 plain, 2 silver collar and shoulder studs,
3 gold collar, studs and a crown. Run from anywhere: python3 make_roles.py
"""
import os

COLORS = {1: "#5DBB63", 2: "#3FA7D6", 3: "#F29E4C", 4: "#E5533D", 5: "#5BC8F5", 6: "#9B6ADE"}
TRIM = {2: ("#e8eef5", "#8d99a8"), 3: ("#ffd84a", "#a8741a")}


def shade(hex_color, f):
    h = hex_color.lstrip("#")
    rgb = [int(h[i:i + 2], 16) for i in (0, 2, 4)]
    if f >= 0:
        rgb = [round(c + (255 - c) * f) for c in rgb]
    else:
        rgb = [round(c * (1 + f)) for c in rgb]
    return "#%02x%02x%02x" % tuple(rgb)


def bow():
    return ('<path d="M100 30 Q128 64 100 98" fill="none" stroke="#7a4a1e" stroke-width="7" stroke-linecap="round"/>'
            '<line x1="100" y1="30" x2="100" y2="98" stroke="#f4ecd8" stroke-width="2"/>'
            '<line x1="84" y1="64" x2="112" y2="64" stroke="#5a3a1a" stroke-width="3" stroke-linecap="round"/>'
            '<path d="M112 58 L122 64 L112 70 Z" fill="#d8dde3" stroke="#5a3a1a" stroke-width="1.5"/>')


def staff(color):
    orb = shade(color, 0.45)
    return ('<line x1="104" y1="116" x2="104" y2="30" stroke="#7a4a1e" stroke-width="7" stroke-linecap="round"/>'
            f'<circle cx="104" cy="24" r="11" fill="{orb}" stroke="{shade(color, -0.45)}" stroke-width="3"/>'
            '<circle cx="100" cy="20" r="3.5" fill="#ffffff" opacity="0.8"/>')


def grade_trim(grade):
    if grade == 1:
        return ""
    light, dark = TRIM[grade]
    parts = [f'<path d="M44 80 Q64 92 84 80" fill="none" stroke="{light}" stroke-width="7" stroke-linecap="round"/>',
             f'<circle cx="32" cy="92" r="6" fill="{light}" stroke="{dark}" stroke-width="2"/>',
             f'<circle cx="96" cy="92" r="6" fill="{light}" stroke="{dark}" stroke-width="2"/>']
    if grade == 3:
        parts.append(f'<path d="M46 24 L50 8 L58 18 L64 4 L70 18 L78 8 L82 24 Z" fill="{light}" stroke="{dark}" '
                     'stroke-width="2.5" stroke-linejoin="round"/>')
        parts.append('<circle cx="64" cy="14" r="3" fill="#e5533d"/>')
    return "".join(parts)


def role_svg(cls, grade):
    c = COLORS[cls]
    top, bottom, line = shade(c, 0.25), shade(c, -0.2), shade(c, -0.55)
    hat = shade(c, -0.3)
    weapon = bow() if cls <= 3 else staff(c)
    # the hand holds the bow at its grip, the staff below the orb
    hand = (106, 66) if cls <= 3 else (104, 78)
    # mages wear a pointed hood, archers a round cap
    headwear = (f'<path d="M36 40 Q64 -4 92 40 Z" fill="{hat}" stroke="{line}" stroke-width="3" stroke-linejoin="round"/>'
                if cls > 3 else
                f'<path d="M38 40 Q40 14 64 14 Q88 14 90 40 Z" fill="{hat}" stroke="{line}" stroke-width="3"/>')
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128">
  <defs>
    <linearGradient id="body" x1="0" y1="0" x2="0" y2="1">
      <stop offset="0" stop-color="{top}"/>
      <stop offset="1" stop-color="{bottom}"/>
    </linearGradient>
    <radialGradient id="skin" cx="0.4" cy="0.35" r="0.7">
      <stop offset="0" stop-color="#ffe2c4"/>
      <stop offset="1" stop-color="#f0b98c"/>
    </radialGradient>
  </defs>
  <ellipse cx="64" cy="120" rx="44" ry="6" fill="#000000" opacity="0.2"/>
  <path d="M20 120 C20 90 38 76 64 76 C90 76 108 90 108 120 Z" fill="url(#body)" stroke="{line}" stroke-width="3" stroke-linejoin="round"/>
  <circle cx="64" cy="48" r="24" fill="url(#skin)" stroke="#8a5a3a" stroke-width="3"/>
  {headwear}
  <circle cx="56" cy="52" r="3.2" fill="#3a2a1a"/>
  <circle cx="72" cy="52" r="3.2" fill="#3a2a1a"/>
  <path d="M58 62 Q64 66 70 62" fill="none" stroke="#8a4a2a" stroke-width="2.5" stroke-linecap="round"/>
  {grade_trim(grade)}
  {weapon}
  <circle cx="{hand[0]}" cy="{hand[1]}" r="8" fill="url(#skin)" stroke="#8a5a3a" stroke-width="2.5"/>
</svg>
'''


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    for cls in range(1, 7):
        for grade in range(1, 4):
            with open(os.path.join(here, f"role_{cls}_{grade}.svg"), "w", encoding="utf-8") as f:
                f.write(role_svg(cls, grade))


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""The game layer's static state, for docs/architecture.md (not a test). Run from the repository root:

    python3 eng/static-state.py [folder]

Lists, per file and line, the public static members that are mutable: fields that are neither const nor readonly,
auto-properties with a setter, field-like events, and properties anyone may set even when the setter only forwards
to the current world's state (GameState). Their number is the figure the architecture page keeps at ten or under.
Then the non-public static state, and the public static events whose add/remove forward to the world's state (a
subscription, not a value anyone can set), counted apart."""
import os, re, sys

root = sys.argv[1] if len(sys.argv) > 1 else 'src/Racer.Game'
decl = re.compile(r'^\s*(public|internal|protected|private)?\s*((?:(?:new|unsafe|volatile|required|static)\s+)+)(?!readonly\b|const\b|class\b|partial\b|extern\b|async\b|void\b|record\b|struct\b|interface\b|enum\b)(.*)$')
found = []


def accessors(lines, i):
    """The text of a property's accessor block, from its first brace to the one that closes it."""
    text = '\n'.join(lines[i:i + 60])
    start = text.index('{')
    depth = 0
    for j in range(start, len(text)):
        depth += {'{': 1, '}': -1}.get(text[j], 0)
        if depth == 0:
            return text[start:j + 1]
    return text[start:]


for folder, dirs, files in os.walk(root):
    dirs[:] = [d for d in dirs if d not in ('obj', 'bin')]
    for name in sorted(files):
        if not name.endswith('.cs'):
            continue
        path = os.path.join(folder, name)
        lines = open(path, encoding='utf-8').read().split('\n')
        for i, line in enumerate(lines):
            m = decl.match(line)
            if not m or 'static' not in m.group(2).split():
                continue
            access = m.group(1) or 'private'
            rest = m.group(3)
            head = rest.split('=>')[0].split('{')[0].split('=')[0].strip().rstrip(';')
            # A tuple type is no parameter list: judge by what follows it.
            bare = re.sub(r'^\([^()]*\)\??\s+', '', head)
            if '(' in bare or head.startswith('operator') or ' operator ' in head:
                continue  # a method, constructor or operator
            following = ' '.join(l.strip() for l in lines[i + 1:i + 4])
            if rest.startswith('event '):
                kind = 'subscription' if '{' in rest or following.startswith('{') else 'storage'
            elif re.search(r'\{\s*get;\s*(?:(?:private|internal|protected)\s+)?(?:set|init);', rest):
                kind = 'storage'
            elif '{' in rest.split('=>')[0] or following.startswith('{'):
                body = accessors(lines, i)
                setter = re.search(r'(?:\b(private|protected|internal)\s+)?\b(set|init)\b', body)
                if not setter:
                    continue  # read-only property
                # A private or protected setter is written only by the type itself; anyone may use any other.
                kind = 'inner' if setter.group(1) in ('private', 'protected') else 'settable'
            elif re.match(r'^[^=]*=>', rest):
                continue  # expression-bodied, read-only
            else:
                kind = 'storage'
            found.append((kind, access, path, i + 1, head))

mutable = [f for f in found if f[1] == 'public' and f[0] in ('storage', 'settable')]
for kind, access, path, line, text in mutable:
    print(f'{path}:{line}: {text}' + (' (forwards, holds nothing)' if kind == 'settable' else ''))
print(f'{len(mutable)} public static mutable members')
hidden = [f for f in found if f[0] in ('storage', 'settable') and f[1] != 'public']
for kind, access, path, line, text in hidden:
    print(f'  {access}: {path}:{line}: {text}')
print(f'{len(hidden)} non-public static mutable members')
inner = [f for f in found if f[0] == 'inner' and f[1] == 'public']
for kind, access, path, line, text in inner:
    print(f'  set only inside its type: {path}:{line}: {text}')
print(f'{len(inner)} public static properties set only inside their type')
print(f'{len([f for f in found if f[0] == "subscription" and f[1] == "public"])} public static events forwarding to the world\'s state')

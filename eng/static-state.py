#!/usr/bin/env python3
"""The game layer's static state, for docs/architecture.md (not a test). Run from the repository root:

    python3 eng/static-state.py [folder]

Lists, per file and line, the static members that hold state at the type level: fields that are neither const nor
readonly, auto-properties with a setter and field-like events. Public ones are the figure the architecture page
keeps small; private ones follow. Then it counts the facades: public static properties and events whose accessors
only forward to the current world's state (GameState), which hold nothing themselves."""
import os, re, sys

root = sys.argv[1] if len(sys.argv) > 1 else 'src/Racer.Game'
decl = re.compile(r'^\s*(public|internal|protected|private)?\s*((?:(?:new|unsafe|volatile|required|static)\s+)+)(?!readonly\b|const\b|class\b|partial\b|extern\b|async\b|void\b|record\b|struct\b|interface\b|enum\b)(.*)$')
storage, facades = [], []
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
                kind = 'facade' if '{' in rest or following.startswith('{') else 'storage'
            elif re.search(r'\{\s*get;\s*(?:(?:private|internal|protected)\s+)?(?:set|init);', rest):
                kind = 'storage'
            elif '{' in rest or following.startswith('{'):
                body = rest if '{' in rest else following
                if not re.search(r'\bset\b', body.split('}')[0] if '{' in rest else body):
                    continue  # read-only property
                kind = 'facade'
            elif re.match(r'^[^=]*=>', rest):
                continue  # expression-bodied, read-only
            else:
                kind = 'storage'
            (storage if kind == 'storage' else facades).append((access, path, i + 1, head))
public = [s for s in storage if s[0] == 'public']
for access, path, line, text in public:
    print(f'{path}:{line}: {text}')
print(f'{len(public)} public static members holding state')
for access, path, line, text in storage:
    if access != 'public':
        print(f'  {access}: {path}:{line}: {text}')
print(f'{len(storage) - len(public)} non-public static members holding state')
print(f'{len([f for f in facades if f[0] == "public"])} public static facades over the world\'s state')

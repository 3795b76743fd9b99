#!/usr/bin/env python3
"""Puts a generated section into bench/RESULTS.md: replaces the one between its markers, or adds it at the end.
Usage: bench/put-section.py RESULTS SECTION_FILE BEGIN_MARKER END_MARKER"""
import sys

path, section_file, begin, end = sys.argv[1:5]
section = open(section_file).read()
text = open(path).read()
if begin in text:
    i = text.index(begin)
    j = text.index(end, i) + len(end)
    text = text[:i] + section.rstrip("\n") + text[j:]
else:
    text = text.rstrip("\n") + "\n\n" + section
open(path, "w").write(text if text.endswith("\n") else text + "\n")

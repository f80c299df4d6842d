#!/usr/bin/env python3
"""Writes the golden save files with an implementation independent of the game's C# code.

Run from this folder: python3 make_golden.py. Needs the 'cryptography' package.
Layout: IV(16) salt(16) AES-256-CBC-PKCS7( L:int64 | tag:uint64 | payload | SHA-256(payload) ),
key = PBKDF2-HMAC-SHA1(passphrase, salt, 1000, 32). Names: Base64(3DES-ECB-PKCS7(name, MD5(passphrase)))
with everything but [A-Za-z0-9_-] removed.
"""
import base64, hashlib, struct
from cryptography.hazmat.primitives import padding
from cryptography.hazmat.primitives.ciphers import Cipher, algorithms, modes
try:
    from cryptography.hazmat.decrepit.ciphers.algorithms import TripleDES
except ImportError:
    TripleDES = algorithms.TripleDES

PASSPHRASE = "Golden-files/test key, not the shipped one!!"
TAG = 0x0123456789ABCDEF
IV = bytes(range(0, 16))
SALT = bytes(range(16, 32))

RECORDS = {
    "level_progress": struct.pack("<i", 7),
    "level_data": struct.pack("<?i", True, 3),
    "tutorial_data": struct.pack("<?", True),
    "spline_length": struct.pack("<d", 0.625),
    "game_event": struct.pack("<?", True),
    "progress_data": struct.pack("<fi", 37.5, 2),
    "empty": b"",
    "bytes16": bytes(range(16)),
    "bytes32": bytes(range(32)),
}
NAMES = ["LevelProgress", "TutorialData", "Level_1_Data", "CurrentSplineLengthData"]


def encrypt(payload):
    key = hashlib.pbkdf2_hmac("sha1", PASSPHRASE.encode(), SALT, 1000, 32)
    inner = struct.pack("<qQ", len(payload), TAG) + payload + hashlib.sha256(payload).digest()
    padder = padding.PKCS7(128).padder()
    padded = padder.update(inner) + padder.finalize()
    enc = Cipher(algorithms.AES(key), modes.CBC(IV)).encryptor()
    return IV + SALT + enc.update(padded) + enc.finalize()


def file_name(name):
    md5 = hashlib.md5(PASSPHRASE.encode()).digest()
    padder = padding.PKCS7(64).padder()
    data = padder.update(name.encode()) + padder.finalize()
    enc = Cipher(TripleDES(md5 + md5[:8]), modes.ECB()).encryptor()
    b64 = base64.b64encode(enc.update(data) + enc.finalize()).decode()
    return "".join(c for c in b64 if c.isascii() and (c.isalnum() or c in "-_"))


assert len(PASSPHRASE) == 44
for stem, payload in RECORDS.items():
    with open(stem + ".bin", "wb") as f:
        f.write(encrypt(payload))
with open("names.txt", "w") as f:
    for n in NAMES:
        f.write(f"{n} {file_name(n)}\n")

// The independent check of the readings: every text again through a second converter (@napi-rs/pinyin, the Rust
// pinyin crate over mozillazg's pinyin data with its phrase segmenter), and every syllable where the two disagree
// must be accounted for:
//   - the tone change of 一 and 不 before another syllable, which this project marks (as children's readers print
//     it) and the second converter leaves in its dictionary tone: checked against the following syllable's tone;
//   - a syllable that a correction in corrections.mjs set (reviewed there, with the reason of its group);
//   - a phrase in reviewed.mjs, with the reading it must keep and why the second converter is wrong there.
// Anything else stops the build: someone has to look at it.

import { createRequire } from 'node:module';

// The converter's native module for Linux on x64, loaded without its platform-choosing wrapper: version 1.8.0 (the one
// with the phrase segmenter) publishes no binaries for other platforms, so the wrapper's optional dependencies cannot
// be locked and npm ci refuses them. The tools run where the game is built, Debian on x64.
const { pinyin: secondPinyin } = createRequire(import.meta.url)('@napi-rs/pinyin-linux-x64-gnu');
import { reviewed } from './reviewed.mjs';

const isHan = (ch) => /[\u3400-\u4dbf\u4e00-\u9fff\uf900-\ufaff]/u.test(ch);

/** The tone of a tone-marked syllable: 1 to 4, 0 for the neutral tone. */
export function toneOf(syllable) {
  const marks = [['āēīōūǖ', 1], ['áéíóúǘḿń', 2], ['ǎěǐǒǔǚň', 3], ['àèìòùǜǹ', 4]];
  for (const [letters, tone] of marks) {
    if ([...syllable].some((c) => letters.includes(c))) {
      return tone;
    }
  }

  return 0;
}

/** The second converter's reading of each character ("" for the non-Han ones, which it passes through in runs). */
export function secondReadings(text) {
  const chars = [...text];
  const items = secondPinyin(text, { style: 1, segment: true, segmenter: 'phrase' });
  const out = [];
  let k = 0;
  for (let i = 0; i < chars.length;) {
    if (isHan(chars[i])) {
      out.push(items[k++]);
      i++;
      continue;
    }

    let j = i;
    while (j < chars.length && !isHan(chars[j])) {
      j++;
    }

    out.push(...Array(j - i).fill(''));
    k++;
    i = j;
  }

  if (k !== items.length) {
    throw new Error(`@napi-rs/pinyin returned ${items.length} items where ${k} were expected: ${text}`);
  }

  return out;
}

// The reading 一 or 不 takes from the syllable after it; null where no rule of tone change applies.
function sandhi(ch, chars, readings, i) {
  const next = readings[i + 1];
  if (!next || !isHan(chars[i + 1])) {
    return null;
  }

  const tone = toneOf(next);
  if (ch === '一') {
    // Between the two halves of a doubled verb (看一看) it is neutral; not in a repeated measure (一圈一圈).
    if (i > 0 && chars[i - 1] === chars[i + 1] && chars[i - 2] !== '一') {
      return 'yi';
    }

    return tone === 4 ? 'yí' : tone === 0 ? null : 'yì';
  }

  if (ch === '不') {
    return tone === 4 ? 'bú' : null;
  }

  return null;
}

function phraseAt(chars, phraseChars, start) {
  return phraseChars.every((c, k) => chars[start + k] === c);
}

/**
 * Disagreements between the built readings and the second converter that nothing accounts for, and reviewed
 * entries that no longer match a disagreement.
 */
export function crossCheck(entries) {
  for (const [phrase, reading] of reviewed) {
    if (reading.split(' ').length !== [...phrase].filter(isHan).length) {
      throw new Error(`reviewed.mjs: "${phrase}" needs one reading per character`);
    }
  }

  const used = new Map(reviewed.map(([phrase]) => [phrase, 0]));
  const unexplained = [];
  let disagreements = 0;
  for (const entry of entries) {
    const chars = [...entry.text];
    const second = secondReadings(entry.text);
    chars.forEach((ch, i) => {
      const ours = entry.readings[i];
      if (!isHan(ch) || ours === second[i]) {
        return;
      }

      disagreements++;
      if (entry.corrected.has(i)) {
        return;
      }

      if ((ch === '一' && second[i] === 'yī') || (ch === '不' && second[i] === 'bù')) {
        if (sandhi(ch, chars, entry.readings, i) === ours) {
          return;
        }
      }

      for (const [phrase, reading] of reviewed) {
        const phraseChars = [...phrase];
        const tokens = reading.split(' ');
        for (let start = Math.max(0, i - phraseChars.length + 1); start <= i; start++) {
          if (phraseAt(chars, phraseChars, start)) {
            const got = entry.readings.slice(start, start + phraseChars.length).filter((_, k) => isHan(phraseChars[k]));
            if (got.join(' ') === tokens.join(' ')) {
              used.set(phrase, used.get(phrase) + 1);
              return;
            }
          }
        }
      }

      const from = Math.max(0, i - 4);
      unexplained.push(
        `${chars.slice(from, i + 5).join('')}: ${ch} is ${ours} here, @napi-rs/pinyin reads ${second[i]} (in "${entry.text}")`,
      );
    });
  }

  const stale = [...used].filter(([, n]) => n === 0).map(([p]) => p);
  return { disagreements, unexplained, stale };
}
